using System.Runtime.CompilerServices;

namespace Forecourt.Game.Tests;

/// <summary>The test assembly composes its services as the app does at start-up, before any test runs.</summary>
static class ServiceList
{
    [ModuleInitializer]
    internal static void Register() => GameServices.Install();
}
