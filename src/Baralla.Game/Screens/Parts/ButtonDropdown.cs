using System.Collections;
using System.Numerics;
using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;

namespace Baralla.Screens;

/// <summary>
/// The drop-down main menu: a panel that comes down from the top edge with six entries — share the game,
/// rate it, mail the maker, more games, about and language. Its own button toggles it with
/// <see cref="MovePanel"/>; each entry closes it and then does its action. <see cref="isOpen"/> is true
/// while the panel is up, that is, while the next <see cref="MovePanel"/> will bring it down.
/// </summary>
public sealed class ButtonDropdown : Component, IBackClosable
{
    public const float MaxSpeed = 500f;

    /// <summary>The sliding panel; the entries are found under this component's object.</summary>
    public Node? panelDropdown;

    /// <summary>True: the panel slides; false: it jumps.</summary>
    public bool isMoviment;

    /// <summary>Local y of the panel when it is down (the menu open) and up (closed).</summary>
    public int downPosY = -725;
    public int UpPosY = 55;

    public bool isOpen;
    public Vector2 upPos;
    public Vector2 downPos;
    public float delay;
    public bool move;
    public float smoothTime = 0.1f;
    public Vector2 velocity;

    public Button? ButtonShare;
    public Button? ButtonRate;
    public Button? ButtonSendMail;
    public Button? ButtonMyAPPs;
    public Button? ButtonAbout;
    public Button? ButtonLanguage;
    public Button? ButtonHowToPlay;

    /// <summary>Opens the how-to-play page (set where the screens are made).</summary>
    public static Action? ShowHowToPlay;

    protected override void OnCreate()
    {
        ButtonShare = entry("VerticalLayout/ButtonShare", Util.share);
        label(ButtonShare)?.setTagName("share");
        ButtonRate = entry("VerticalLayout/ButtonRate", Util.goToRateApp);
        label(ButtonRate)?.setTagName("rate_now");
        ButtonSendMail = entry("VerticalLayout/ButtonSendMail", Util.SendEmail);
        label(ButtonSendMail)?.setTagName("send_bug");
        ButtonMyAPPs = entry("VerticalLayout/ButtonMyAPPs", Util.goToMyAPPs);
        label(ButtonMyAPPs)?.setTagName("my_apps");
        ButtonAbout = entry("VerticalLayout/ButtonAbout", showAbout);
        label(ButtonAbout)?.setTagName("about");
        ButtonLanguage = entry("VerticalLayout/ButtonLanguage", showLanguages);
        label(ButtonLanguage)?.setTagName("choose_language");
        ButtonHowToPlay = entry("VerticalLayout/ButtonHowToPlay", () => ShowHowToPlay?.Invoke());
        label(ButtonHowToPlay)?.setTagName("how_to_play");
    }

    // A screen that was left paused or sped up is back at normal speed once its menu is on screen.
    protected override void OnEnable() => Clock.TimeScale = 1f;

    protected override void Start()
    {
        isOpen = true;
        if (panelDropdown == null)
            return;
        var x = panelDropdown.LocalPosition.X;
        downPos = new Vector2(x, downPosY);
        upPos = new Vector2(x, UpPosY);
        if (!isMoviment)
            place(upPos);
        catchPointer(false);
    }

    // Sliding changes only the panel's looks.
    protected override double NextDueTime => move ? Quietly : double.PositiveInfinity;

    protected override void FixedUpdate()
    {
        if (!move || panelDropdown == null)
            return;
        var target = isOpen ? upPos : downPos;
        var now = panelDropdown.LocalPosition;
        // A step of exactly 1, whatever the real step: the slide then takes the same 16 steps everywhere.
        var next = Smoothing.SmoothDamp(new Vector2(now.X, now.Y), target, ref velocity, smoothTime, MaxSpeed, 1f);
        place(next);
    }

    /// <summary>Brings the panel down when it is up and takes it up when it is down.</summary>
    public void MovePanel()
    {
        if (panelDropdown == null)
            return;
        if (isMoviment)
        {
            // The slide starts from the place the panel is about to leave.
            place(isOpen ? upPos : downPos);
            StartCoroutine(startMoving());
        }
        else
        {
            place(isOpen ? downPos : upPos);
            if (isOpen)
                panelDropdown.SetActive(true);
        }
        isOpen = !isOpen;
        catchPointer(!isOpen);
        if (isOpen)
            BackStack.Closed(this);
        else
            BackStack.Opened(this);
    }

    /// <summary>The panel is down, on screen.</summary>
    public bool IsShowing => !isOpen && panelDropdown != null && IsAlive;

    public void CloseOnBack() => closeMenu();

    /// <summary>Takes the panel up if it is down; a menu that is closed already stays closed.</summary>
    public void closeMenu()
    {
        if (panelDropdown == null || isOpen)
            return;
        if (isMoviment)
        {
            MovePanel();
            return;
        }
        panelDropdown.SetActive(false);
        place(upPos);
        isOpen = true;
        catchPointer(false);
        BackStack.Closed(this);
    }

    private IEnumerator startMoving()
    {
        yield return new WaitForSeconds(delay);
        move = true;
    }

    private Button? entry(string path, Action action)
    {
        var button = Node.Find(path)?.GetComponent<Button>();
        button?.OnClick.AddListener(() =>
        {
            MovePanel();
            action();
        });
        return button;
    }

    private static TextScript? label(Button? button)
    {
        if (button == null)
            return null;
        return button.GetComponentInChildren<TextScript>(includeInactive: true) ?? button.Node.AddComponent<TextScript>();
    }

    private static void showAbout()
    {
        var about = Runtime.Current?.Scene.Find("DialogAbout");
        if (about == null)
        {
            Logs.error("There is no object called 'DialogAbout' on screen.");
            return;
        }
        about.Find("Body")?.SetActive(true);
    }

    private static void showLanguages() => Util.findByNameAndObject<DialogChangeLanguage>("DialogChangeLanguage")?.showDialog();

    private void place(Vector2 p)
    {
        if (panelDropdown != null)
            panelDropdown.LocalPosition = new Vector3(p, 0);
    }

    // Closed, the panel waits above the top edge: it must not catch clicks in a window whose bars show there.
    private void catchPointer(bool on)
    {
        if (panelDropdown == null)
            return;
        var group = panelDropdown.GetComponent<CanvasGroup>() ?? panelDropdown.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = on;
    }
}
