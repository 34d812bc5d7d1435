namespace Baralla.Kit;

/// <summary>Something open over a screen — a dialog, an overlay, the menu — that the back key closes before
/// the screen's own back action runs.</summary>
public interface IBackClosable
{
    /// <summary>Whether it is open now; something closed by other means is passed over.</summary>
    bool IsShowing { get; }

    void CloseOnBack();
}
