using Baralla.Engine;

namespace Baralla.I18n;

/// <summary>Fills its label with the text of one tag whenever it is enabled, and again when the player
/// changes the language while it is on screen. An empty tag leaves the label's designed text.</summary>
public sealed class TextScript : Component
{
    public string tagName = "";

    /// <summary>Show the text in upper case.</summary>
    public bool mayusculas;

    /// <summary>Show the text in lower case; wins over <see cref="mayusculas"/>.</summary>
    public bool minusculas;

    protected override void OnEnable() => setLenguage();

    public void setLenguage()
    {
        if (string.IsNullOrEmpty(tagName))
            return;
        var label = Node.GetComponent<Label>() ?? Node.GetComponentInChildren<Label>(includeInactive: true);
        if (label == null)
            return;
        setText(label);
    }

    public void setText(Label label) => label.Text = getText(tagName);

    public string getText(string tag)
    {
        if (string.IsNullOrEmpty(tag))
            return "";
        if (minusculas)
            return Idioma.getText(tag).ToLowerInvariant();
        if (mayusculas)
            return Idioma.getTextUp(tag);
        return Idioma.getText(tag);
    }

    public void setTagName(string tagN)
    {
        tagName = tagN;
        setLenguage();
    }
}
