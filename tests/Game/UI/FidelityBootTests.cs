/*
 * Sets the static device figures and renderer name, boots the game and checks the low-fidelity
 * flag, the quality level and the components that react to the flag. The figures must be in place
 * before the boot scene runs, because the facade decides there. They outlive the game, so Dispose
 * puts them and the quality settings back for other tests.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The game's quality decided at boot by the fidelity facade, from the device's figures and its renderer.</summary>
public sealed class FidelityBootTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose()
    {
        _game.Dispose();
        Device.ClearFigures();
        QualitySettings.ResetToDefaults();
    }

    /// <summary>
    /// The last row keeps the low-fidelity flag although level 2, High, is forced: the command line
    /// overrides the quality level, not the facade's decision.
    /// </summary>
    public static TheoryData<string, string, (int Processors, int MemoryMB, int GraphicsMB), int?, bool, string> Devices => new()
    {
        { "a graphics card in a strong machine", "NVIDIA GeForce RTX 3060/PCIe/SSE2", (8, 16000, 4096), null, false, "High" },
        { "a graphics card in a weak machine", "Mesa Intel(R) HD Graphics 2000", (2, 1000, 128), null, true, "Medium" },
        { "a software renderer, however strong the machine", "llvmpipe (LLVM 15.0.6, 256 bits)", (8, 16000, 4096), null, true, "Medium" },
        { "a level from the command line holds over the decision", "llvmpipe (LLVM 15.0.6, 256 bits)", (8, 16000, 4096), 2, true, "High" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_boot_scene_runs_the_game_at_the_level_the_facade_decides(string what, string renderer, (int Processors, int MemoryMB, int GraphicsMB) figures, int? commandLine, bool lowFidelity, string level)
    {
        Device.Graphics = new GraphicsInfo { DeviceName = renderer };
        (Device.ProcessorCount, Device.SystemMemoryMB, Device.GraphicsMemoryMB) = figures;
        // Null, as in the first three rows, forces nothing and leaves the level to the facade.
        QualitySettings.Override(commandLine);

        _game.Start();

        Assert.True(lowFidelity == FidelityFacade._pInstance!._pIsLowFidelity, what);
        Assert.Equal(level, QualitySettings.LevelName);
        Assert.Equal(BootScene.TargetFrameRate, Device.TargetFrameRate);
        // Inactive objects are searched too, so a second facade cannot hide in a loaded scene.
        Assert.Single(SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<FidelityFacade>(true)));
    }

    [Fact]
    public void Low_fidelity_components_in_the_station_react_to_the_decision()
    {
        Device.Graphics = new GraphicsInfo { DeviceName = "llvmpipe" };
        SceneObject? detail = null;
        // Registered before the boot scene loads, so the boot finds this builder, which adds an
        // object carrying the component to the standard station.
        SceneManager.Register(StationScene.SceneName, _ =>
        {
            // Both holders of the parts are filled here, since this builder stands in for the
            // usual one.
            _game.Parts = _game.Run.Parts = StationScene.Build(StationLayout.Standard);
            detail = new SceneObject("Detail");
            detail.AddComponent<DeactivateOnLowFidelity>();
        });
        _game.Run.Game.Load(BootScene.Build, BootScene.SceneName);
        _game.Run.RunUntil(() => ScreenInGame._pInstance is { _pIsShowing: true }, 10, "the in-game screen showing");

        // The component switches off its own object, so ActiveSelf is checked and not the state of
        // a parent.
        Assert.False(detail!.ActiveSelf);
    }
}
