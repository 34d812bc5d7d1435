using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Widgets;

namespace Baralla.Dialogs;

/// <summary>
/// The language dialog: <see cref="ButtonLanguage"/> shows the current language's flag (and
/// <see cref="textIdioma"/> its name) and opens the dialog; the grid holds one button per language, in the
/// order of <see cref="idiomes"/>, and the current language's button wears <see cref="colorActualLanguage"/>.
/// Choosing a language relabels the screen at once and leaves the dialog open, so the player can compare.
/// </summary>
public sealed class DialogChangeLanguage : Component, IBackClosable
{
#pragma warning disable CS8981 // the game's code knows a language entry by this name
    /// <summary>One language of the list: its code and its name as its speakers write it.</summary>
    public sealed record idioma(string idiomaID, string idiomaText);
#pragma warning restore CS8981

    /// <summary>The fourteen languages, in the order of the grid and of the flags.</summary>
    public static readonly IReadOnlyList<idioma> Languages =
    [
        new(Idioma.SPANISH, "Español"),
        new(Idioma.ENGLISH, "English"),
        new(Idioma.FRENCH, "Français"),
        new(Idioma.ITALIAN, "Italiano"),
        new(Idioma.GERMAN, "Deutsch"),
        new(Idioma.PORTUGUESE, "Portugues"),
        // The first letter is a Latin P, as the name has always been written in the game.
        new(Idioma.RUSSIAN, "Pусский"),
        new(Idioma.HUNGARY, "Magyar"),
        new(Idioma.CATALAN, "Català"),
        new(Idioma.ROMANES, "Românesc"),
        new(Idioma.POLONES, "Polski"),
        new(Idioma.DUTCH, "Nederlands"),
        new(Idioma.THAILANDES, "ไทย"),
        new(Idioma.NORUEG, "Norsk"),
    ];

    public Button? ButtonLanguage;

    /// <summary>The grid whose child buttons are the languages; the dialog's panel is two levels above it.</summary>
    public Node? gridLayout;

    public Color colorActualLanguage = new(0.91f, 0.71f, 0.24f);

    public Label? textIdioma;

    /// <summary>The flags, in the order of <see cref="idiomes"/>.</summary>
    public Sprite?[] banderas = [];

    public List<Button> buttons = [];

    public List<idioma> idiomes = [.. Languages];

    private readonly HashSet<Button> _wired = [];
    private Button? _wiredLanguageButton;

    protected override void OnEnable()
    {
        // The grid sits in the hidden panel, so hidden buttons count too.
        buttons = gridLayout?.GetComponentsInChildren<Button>(includeInactive: true) ?? [];
        setFlag();
        // Listeners are added once per button, however often the screen shows the dialog's owner.
        if (ButtonLanguage != null && _wiredLanguageButton != ButtonLanguage)
        {
            ButtonLanguage.OnClick.AddListener(showDialog);
            _wiredLanguageButton = ButtonLanguage;
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            if (!_wired.Add(buttons[i]))
                continue;
            var index = i;
            buttons[i].OnClick.AddListener(() =>
            {
                if (index < idiomes.Count)
                    setButtonAction(idiomes[index].idiomaID);
            });
        }
    }

    /// <summary>The panel that <see cref="showDialog"/> shows and the close button hides.</summary>
    public Node? DialogPanel => gridLayout?.Parent?.Parent;

    public void showDialog()
    {
        DialogPanel?.SetActive(true);
        setButtonsColor();
        BackStack.Opened(this);
    }

    public void HideDialog()
    {
        DialogPanel?.SetActive(false);
        BackStack.Closed(this);
    }

    public bool IsShowing => DialogPanel is { ActiveInHierarchy: true };

    public void CloseOnBack() => HideDialog();

    /// <summary>Shows the current language's name and flag on the button that opens the dialog.</summary>
    public void setFlag()
    {
        var current = Idioma.getIdioma();
        for (var i = 0; i < idiomes.Count; i++)
        {
            if (idiomes[i].idiomaID != current)
                continue;
            if (textIdioma != null)
                textIdioma.Text = idiomes[i].idiomaText;
            var picture = ButtonLanguage?.TargetGraphic as Image ?? ButtonLanguage?.Node.GetComponent<Image>();
            if (picture != null && i < banderas.Length)
                picture.Sprite = banderas[i];
            return;
        }
    }

    public void setButtonsColor()
    {
        for (var i = 0; i < buttons.Count && i < idiomes.Count; i++)
            setButtonColor(buttons[i], idiomes[i].idiomaID);
    }

    public void setButtonColor(Button b, string idioma) =>
        ColorUtil.setColorToButton(idioma == Idioma.getIdioma() ? colorActualLanguage : Color.White, b);

    public void setButtonAction(string idioma)
    {
        Idioma.changeLanguageStatic(idioma);
        setButtonsColor();
        Logs.info("changeIdioma() " + Idioma.getIdioma());
        setFlag();
    }
}
