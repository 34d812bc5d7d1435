using System.Globalization;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Screens;

/// <summary>
/// The rules for a newcomer, page by page, over whatever screen is open: the deck and its points (with the
/// faces of the chosen set), trumps, playing a trick, drawing, the exchange of the 7, the help and winning.
/// Opened from the main screen, the menu and F1; the wheel, the arrows, Page Up/Down, Home and End turn the
/// pages, back closes it. With speech on, each page is read aloud as it shows.
/// </summary>
public sealed class HowToPlay : Component, IBackClosable
{
    public const string RootName = "CanvasHowToPlay";

    /// <summary>The pages: the title tag and the text tag of each, in order.</summary>
    public static readonly (string Title, string Text)[] Pages =
    [
        ("how_deck_title", "how_deck"),
        ("how_trump_title", "how_trump"),
        ("how_trick_title", "how_trick"),
        ("how_draw_title", "how_draw"),
        ("how_exchange_title", "how_exchange"),
        ("how_help_title", "how_help"),
        ("how_win_title", "how_win"),
    ];

    /// <summary>The cards shown on the first page: the five that count, of coins, highest first.</summary>
    public static readonly Card[] CountingCards = [new(1, 1), new(1, 3), new(1, 12), new(1, 11), new(1, 10)];

    public Label? title;
    public Label? text;
    public Label? pageNumber;
    public Node? cards;
    public List<Image> cardFaces = [];
    public Button? previous;
    public Button? next;

    public int page { get; private set; }

    public bool isShowing => Node.IsAlive && !Node.IsBeingDestroyed;

    /// <summary>Opens the page over the current screen; nothing when it is open already.</summary>
    public static HowToPlay? open()
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return null;
        if (scene.Roots.FirstOrDefault(r => r.Name == RootName && !r.IsBeingDestroyed)?.GetComponent<HowToPlay>() is { } shown)
            return shown;
        var page = HowToPlayPage.Build();
        scene.AddRoot(page.Node);
        BackStack.opened(page);
        return page;
    }

    public void closeOnBack() => close();

    public void close()
    {
        if (!isShowing)
            return;
        BackStack.closed(this);
        TextToSpeechMirot.instance?.stop();
        Node.Destroy();
    }

    protected override void Start() => show(0);

    // Keys and the wheel come with frames of their own.
    protected override double NextDueTime => double.PositiveInfinity;

    protected override void Update()
    {
        var keyboard = Runtime.Keyboard;
        if (keyboard.TextFocus != null)
            return;
        foreach (var key in keyboard.PressedThisFrame)
        {
            switch (key)
            {
                case Key.Right or Key.Down or Key.PageDown or Key.WheelDown or Key.Space:
                    show(page + 1);
                    break;
                case Key.Left or Key.Up or Key.PageUp or Key.WheelUp:
                    show(page - 1);
                    break;
                case Key.Home:
                    show(0);
                    break;
                case Key.End:
                    show(Pages.Length - 1);
                    break;
            }
        }
    }

    public void nextPage() => show(page + 1);

    public void previousPage() => show(page - 1);

    /// <summary>Shows page <paramref name="index"/> (kept within the pages) and, with speech on, reads it.</summary>
    public void show(int index)
    {
        index = Math.Clamp(index, 0, Pages.Length - 1);
        var changed = index != page || title?.Text.Length == 0;
        page = index;
        var (titleTag, textTag) = Pages[page];
        if (title != null)
            title.Text = Idioma.getText(titleTag);
        if (text != null)
            text.Text = Idioma.getText(textTag);
        if (pageNumber != null)
            pageNumber.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.Length.ToString(CultureInfo.InvariantCulture);
        cards?.SetActive(page == 0);
        if (page == 0)
            showCards();
        if (previous != null)
            previous.Interactable = page > 0;
        if (next != null)
            next.Interactable = page < Pages.Length - 1;
        if (changed)
            TextToSpeechMirot.instance?.read(Idioma.getText(titleTag) + ". " + Idioma.getText(textTag));
    }

    // In the face set the player chose, as the table shows them.
    private void showCards()
    {
        var faces = new CardFaces();
        faces.spriteCartes.AddRange(Assets.spriteCartes);
        faces.spriteCartesPocker.AddRange(Assets.spriteCartesPocker);
        faces.spriteCartesFourColour.AddRange(Assets.spriteCartesFourColour);
        for (var i = 0; i < cardFaces.Count && i < CountingCards.Length; i++)
            cardFaces[i].Sprite = faces.getSprite(CountingCards[i]);
    }
}
