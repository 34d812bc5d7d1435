using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.I18n;

/// <summary>Fills its label with several tags' texts joined into one, each time it is enabled. A change of
/// language shows the next time the label is enabled.</summary>
public sealed class TextScriptNew : Component
{
    /// <summary>The tags, in display order.</summary>
    public List<string> tagsName = [];

    /// <summary>Every part in upper case; when off, the parts after the first are lower-cased so the
    /// whole reads as one phrase ("New game").</summary>
    public bool mayusculas;

    /// <summary>One space after each part.</summary>
    public bool espacios = true;

    protected override void OnEnable() => setLenguage();

    public void setLenguage()
    {
        if (tagsName == null || tagsName.Count == 0)
        {
            Logs.warn("idioma tagName ==\"\" " + Node.Name);
            return;
        }
        var label = Node.GetComponent<Label>() ?? Node.GetComponentInChildren<Label>(includeInactive: true);
        if (label == null)
            return;
        setText(label);
    }

    public void setText(Label label)
    {
        var s = "";
        for (var i = 0; i < tagsName.Count; i++)
        {
            var part = getText(tagsName[i]);
            if (i > 0 && !mayusculas)
                part = part.ToLowerInvariant();
            s = s + part + (espacios ? " " : "");
        }
        label.Text = s.Trim();
    }

    public string getText(string tag)
    {
        if (string.IsNullOrEmpty(tag))
            return "";
        return mayusculas ? Idioma.getTextUp(tag) : Idioma.getText(tag);
    }
}
