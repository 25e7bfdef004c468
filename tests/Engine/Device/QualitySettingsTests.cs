/*
 * Checks which quality level is in force at the start, after a change, under an override and after
 * FrameLoop.Reset, all through the static QualitySettings class.
 */
namespace Forecourt.Engine.Tests.DeviceSettings;

public sealed class QualitySettingsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The settings are static and an override outlives FrameLoop.Reset, so the clean-up goes
        // through ResetToDefaults.
        QualitySettings.ResetToDefaults();
        _host.Dispose();
    }

    [Fact]
    public void A_run_starts_at_the_highest_level_and_a_reset_goes_back_to_it()
    {
        Assert.Equal(["Low", "Medium", "High"], QualitySettings.Names);
        Assert.Equal("High", QualitySettings.LevelName);

        QualitySettings.SetQualityLevel(QualitySettings.IndexOf("Low"), applyExpensiveChanges: false);
        Assert.Equal("Low", QualitySettings.LevelName);
        Assert.False(QualitySettings.ExpensiveChangesAsked);

        FrameLoop.Reset();
        Assert.Equal("High", QualitySettings.LevelName);
    }

    [Fact]
    public void A_level_fixed_by_override_holds_through_changes_and_resets()
    {
        using var log = new LogCapture();
        QualitySettings.Override(0);

        QualitySettings.SetQualityLevel(2);
        FrameLoop.Reset();

        // The override to index 0 beats the request for index 2. Exactly one message may match, so
        // the reset must not log it again.
        Assert.Equal("Low", QualitySettings.LevelName);
        Assert.Single(log.Messages(LogLevel.Info), m => m.StartsWith("Quality stays 'Low'"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_level_that_does_not_exist_is_refused(int level)
    {
        // Valid levels run from 0 to 2, and these cases lie just outside. The -1 that IndexOf
        // gives for an unknown name is therefore refused here too.
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(level));
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.Override(level));
        Assert.Equal(-1, QualitySettings.IndexOf("Ultra"));
        Assert.Equal(-1, QualitySettings.IndexOf(null));
    }
}
