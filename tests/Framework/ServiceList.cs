using System.Runtime.CompilerServices;

namespace Forecourt.Framework.Tests;

/// <summary>The test assembly composes its services as the app does at start-up, before any test runs.</summary>
static class ServiceList
{
    [ModuleInitializer]
    internal static void Register() => KeltraEngine.FrameworkServices.Install();
}
