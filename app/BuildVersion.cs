using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.App;

/// <summary>The version the build wrote into the build information beside the executable ("0" without it).</summary>
public static class BuildVersion
{
    public static string Read()
    {
        // Reading the build information logs each key; the version is all this line is for.
        Log.ClearSinks();
        try
        {
            TesselBuildInfo.Initialize();
            return TesselBuildInfo._pVersion;
        }
        finally
        {
            Log.ResetSinks();
        }
    }
}
