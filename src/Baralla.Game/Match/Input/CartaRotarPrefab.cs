using Baralla.Engine;

namespace Baralla.Match;

/// <summary>A hover magnifier: while the pointer rests on the piece, a larger copy of its picture
/// ("CartaSobreposada") shows over it.</summary>
public sealed class CartaRotarPrefab : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Node? copiaCarta;

    protected override void OnCreate() => copiaCarta = Scene.Find("CartaSobreposada", includeInactive: true);

    public void OnPointerEnter(PointerEvent e)
    {
        if (copiaCarta == null || e.IsDragging)
            return;
        copiaCarta.Position = Node.Position;
        var image = copiaCarta.GetComponent<Image>();
        if (image != null)
            image.Sprite = Node.GetComponent<Image>()?.Sprite;
        copiaCarta.SetActive(true);
    }

    public void OnPointerExit(PointerEvent e) => copiaCarta?.SetActive(false);

    // A card played or hidden under the pointer never sees the pointer leave.
    protected override void OnDisable() => copiaCarta?.SetActive(false);
}
