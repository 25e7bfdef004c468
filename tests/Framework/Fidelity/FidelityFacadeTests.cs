/*
 * Checks that the fidelity facade rates the machine, picks low or normal fidelity, and applies
 * quality level, frame rate and camera distance to match. A FidelityStage sets the machine's
 * figures first; Boot then builds a scene in which an initialisation proxy runs the facade as a
 * boot job. Two tests skip Boot and use the singleton directly, because the decision has to be
 * there without the job. Device and QualitySettings are static, so each stage must be disposed
 * before the next is made.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Fidelity;

public sealed class FidelityFacadeTests
{
    /// <summary>Boots a scene whose fidelity facade is driven by a proxy, as the boot sequence does.</summary>
    static FidelityFacade Boot(FidelityStage stage, Action<FidelityFacade> configure)
    {
        // Filled in by the scene callback, so it is only usable once the load has run.
        FidelityFacade facade = null!;
        stage.Boot.Load(_ =>
        {
            var root = new SceneObject("Boot");
            root.AddComponent<InitialisationFacade>();
            facade = new SceneObject("Fidelity").AddComponent<FidelityFacade>();
            // The settings must be in place before the boot job starts, as the job acts on them.
            configure(facade);
            var proxy = new SceneObject("FidelityJob", root.Transform).AddComponent<InitialisationProxy>();
            proxy._targetScript = facade;
        });
        // Gives the boot sequence the frames it needs to bring the facade to FINISHED.
        stage.Boot.Host.RunFrames(2);
        return facade;
    }

    [Fact]
    public void A_slow_machine_switches_to_the_low_quality_and_every_machine_asks_for_the_frame_rate()
    {
        using var stage = FidelityStage.Slow();
        var facade = Boot(stage, f => f._lowFidelityQuality = "Low");

        Assert.Equal(InitialisationState.FINISHED, facade._pInitialisationState);
        Assert.True(facade._pIsLowFidelity);
        // 2 processors, 500 MB and 128 MB each sit on the first row of the score table, 250
        // points, so the mean is 250.
        Assert.Equal(250, facade._pDeviceScore);
        Assert.Equal("Low", QualitySettings.LevelName);
        Assert.False(QualitySettings.ExpensiveChangesAsked);
        Assert.Equal(300, Device.TargetFrameRate);
    }

    [Fact]
    public void A_fast_machine_keeps_its_quality_unless_low_fidelity_is_forced()
    {
        using (var stage = FidelityStage.Fast())
        {
            var facade = Boot(stage, f => f._lowFidelityQuality = "Low");
            Assert.False(facade._pIsLowFidelity);
            Assert.Equal("High", QualitySettings.LevelName);
        }
        // The same fast machine as above, so only the force flag can account for the low fidelity.
        using (var stage = FidelityStage.Fast())
        {
            var facade = Boot(stage, f =>
            {
                f._lowFidelityQuality = "Medium";
                f._isForceLowFidelity = true;
                f._isApplyFullLoFiQualitySettings = true;
            });
            Assert.True(facade._pIsLowFidelity);
            Assert.Equal("Medium", QualitySettings.LevelName);
            Assert.True(QualitySettings.ExpensiveChangesAsked);
            Assert.Contains("[FidelityFacade] Changing quality to 'Medium', including expensive changes", stage.Boot.Log.Warnings);
        }
    }

    [Fact]
    public void A_quality_name_that_does_not_exist_is_reported_and_the_frame_rate_is_still_set()
    {
        using var stage = FidelityStage.Slow();
        Boot(stage, f =>
        {
            f._lowFidelityQuality = "Potato";
            f._targetFrameRate = 30;
        });

        Assert.Contains("[FidelityFacade] Failed to find quality settings: Potato", stage.Boot.Log.Errors);
        // The level from before the job stays in force when the name is not found.
        Assert.Equal("High", QualitySettings.LevelName);
        Assert.Equal(30, Device.TargetFrameRate);
    }

    [Fact]
    public void A_quality_fixed_on_the_command_line_holds_against_the_low_fidelity_choice()
    {
        using var stage = FidelityStage.Slow();
        // Has to come after the stage, whose constructor resets the quality settings, and before
        // Boot, which would otherwise choose Low on this machine.
        QualitySettings.Override(QualitySettings.IndexOf("Medium"));
        Boot(stage, f => f._lowFidelityQuality = "Low");

        Assert.Equal("Medium", QualitySettings.LevelName);
    }

    [Fact]
    public void Objects_made_before_the_boot_job_see_the_same_decision_as_later_ones()
    {
        using var stage = FidelityStage.Fast();
        // No boot job has run, and the state below is still WAITING_TO_START, yet the facade
        // already answers whether fidelity is low.
        var facade = KeltraMonoSingleton<FidelityFacade>._pInstance!;

        Assert.False(facade._pIsLowFidelity);
        Assert.Equal(InitialisationState.WAITING_TO_START, facade._pInitialisationState);
    }

    [Theory]
    [InlineData(true, 120f)]
    [InlineData(false, 1000f)]
    public void The_camera_sees_less_far_only_in_low_fidelity(bool slow, float farClip)
    {
        using var stage = slow ? FidelityStage.Slow() : FidelityStage.Fast();
        var facade = KeltraMonoSingleton<FidelityFacade>._pInstance!;
        facade._lowFidelityCameraFarClip = 120f;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // In normal fidelity this value must survive untouched; in low fidelity it drops to the
        // 120 set on the facade.
        camera.FarClipPlane = 1000f;

        facade.ApplyCameraSettings(camera);

        Assert.Equal(farClip, camera.FarClipPlane);
    }
}
