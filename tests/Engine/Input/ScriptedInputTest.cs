using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Input;

/// <summary>A fresh engine whose input comes from a script.</summary>
public abstract class ScriptedInputTest : IDisposable
{
    protected readonly HeadlessHost _host = new();
    protected readonly ScriptedInputSource _src = new();

    protected ScriptedInputTest() => Forecourt.Engine.Input.Source = _src;

    public void Dispose() => _host.Dispose();
}
