namespace Baralla.Settings;

/// <summary>Binds a toggle to the stored hint setting.</summary>
public sealed class HintSwitch : StoredSwitch
{
    protected override bool Stored => PlayOptions.IsHint();

    protected override void Store(bool on) => PlayOptions.SaveHint(on);
}
