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

    public Label? Title;
    public Label? text;
    public Label? PageNumber;
    public Node? Cards;
    public List<Image> CardFaces = [];
    public Button? Previous;
    public Button? Next;

    public int Page { get; private set; }

    public bool IsShowing => Node.IsAlive && !Node.IsBeingDestroyed;

    /// <summary>Opens the page over the current screen; nothing when it is open already.</summary>
    public static HowToPlay? Open()
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return null;
        if (scene.Roots.FirstOrDefault(r => r.Name == RootName && !r.IsBeingDestroyed)?.GetComponent<HowToPlay>() is { } shown)
            return shown;
        var page = HowToPlayPage.Build();
        scene.AddRoot(page.Node);
        BackStack.Opened(page);
        return page;
    }

    public void CloseOnBack() => Close();

    public void Close()
    {
        if (!IsShowing)
            return;
        BackStack.Closed(this);
        TextToSpeechMirot.instance?.stop();
        Node.Destroy();
    }

    protected override void Start() => Show(0);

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
                    Show(Page + 1);
                    break;
                case Key.Left or Key.Up or Key.PageUp or Key.WheelUp:
                    Show(Page - 1);
                    break;
                case Key.Home:
                    Show(0);
                    break;
                case Key.End:
                    Show(Pages.Length - 1);
                    break;
            }
        }
    }

    public void NextPage() => Show(Page + 1);

    public void PreviousPage() => Show(Page - 1);

    /// <summary>Shows page <paramref name="index"/> (kept within the pages) and, with speech on, reads it.</summary>
    public void Show(int index)
    {
        index = Math.Clamp(index, 0, Pages.Length - 1);
        var changed = index != Page || Title?.Text.Length == 0;
        Page = index;
        var (titleTag, textTag) = Pages[Page];
        if (Title != null)
            Title.Text = Idioma.getText(titleTag);
        if (text != null)
            text.Text = Idioma.getText(textTag);
        if (PageNumber != null)
            PageNumber.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.Length.ToString(CultureInfo.InvariantCulture);
        Cards?.SetActive(Page == 0);
        if (Page == 0)
            showCards();
        if (Previous != null)
            Previous.Interactable = Page > 0;
        if (Next != null)
            Next.Interactable = Page < Pages.Length - 1;
        if (changed)
            TextToSpeechMirot.instance?.read(Idioma.getText(titleTag) + ". " + Idioma.getText(textTag));
    }

    // In the face set the player chose, as the table shows them.
    private void showCards()
    {
        var faces = new CardFaces();
        faces.spriteCartes.AddRange(Assets.spriteCartes);
        faces.spriteCartesPocker.AddRange(Assets.spriteCartesPocker);
        faces.SpriteCartesFourColour.AddRange(Assets.SpriteCartesFourColour);
        for (var i = 0; i < CardFaces.Count && i < CountingCards.Length; i++)
            CardFaces[i].Sprite = faces.getSprite(CountingCards[i]);
    }
}
