namespace Baralla.Settings;

/// <summary>Binds a toggle to the stored running-score setting.</summary>
public sealed class RunningScoreSwitch : StoredSwitch
{
    protected override bool Stored => PlayOptions.IsRunningScore();

    protected override void Store(bool on) => PlayOptions.SaveRunningScore(on);
}
