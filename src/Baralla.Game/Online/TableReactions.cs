using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Settings;
using Baralla.Widgets;

namespace Baralla.Online;

/// <summary>
/// The quick reactions at the online table: a fixed few ("Good game", "Oops", a smile …) sent from a small
/// panel or with F2 to F9, shown as a bubble beside the sender's name for a few seconds and read aloud with
/// speech on. The player may hide the opponent's reactions (the panel's switch, or F10); that choice is kept.
/// The service relays at most one every two seconds or so and drops the rest, so this side sends no faster:
/// what the player's own bubble shows is what the other player gets.
/// </summary>
public sealed class TableReactions : Component
{
    /// <summary>How long a bubble stays up.</summary>
    public const double BubbleSeconds = 4;

    /// <summary>The shortest time between two reactions sent: the service's own refill rate.</summary>
    public const double SendGapSeconds = 2;

    /// <summary>F1 opens how to play; the card keys are numbers, letters, arrows and Enter.</summary>
    public static readonly Key[] SendKeys = [Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9];

    public const Key MuteKey = Key.F10;

    /// <summary>The match service client; the game's own unless a test gives one.</summary>
    public IMatchClient? Client;

    public Node? Panel;
    public Toggle? MuteToggle;
    public Node? OpponentBubble;
    public Label? OpponentText;
    public Node? OwnBubble;
    public Label? OwnText;

    private double _opponentUntil = double.PositiveInfinity;
    private double _ownUntil = double.PositiveInfinity;
    private double _lastSent = double.NegativeInfinity;
    private bool _subscribed;

    /// <summary>Reactions of the opponent that arrived and were shown (a hidden one is not counted).</summary>
    public int Shown { get; private set; }

    public bool Muted => PlayOptions.IsMuteReactions();

    /// <summary>The text of reaction <paramref name="reaction"/> in the current language.</summary>
    public static string Text(int reaction) => Idioma.getText("reaction_" + reaction);

    /// <summary>What speech says for a reaction: the faces are read as what they show ("smiles").</summary>
    public static string Spoken(string name, int reaction)
    {
        var said = Idioma.getText("reaction_" + reaction + "_said");
        var text = said.Length > 0 && said != "reaction_" + reaction + "_said" ? said : Text(reaction);
        return name + ": " + text;
    }

    // Only a key, a reaction or a bubble's end needs a frame.
    protected override double NextDueTime => Math.Min(_opponentUntil, _ownUntil);

    protected override void Start()
    {
        Client ??= OnlineService.Client;
        if (Client != null)
        {
            Client.ReactionArrived += arrived;
            _subscribed = true;
        }
        MuteToggle?.SetIsOnWithoutNotify(Muted);
        MuteToggle?.OnValueChanged.AddListener(on => setMuted(on, announce: false));
        Panel?.SetActive(false);
        OpponentBubble?.SetActive(false);
        OwnBubble?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && Client != null)
            Client.ReactionArrived -= arrived;
    }

    protected override void Update()
    {
        var now = Clock.Time;
        if (now >= _opponentUntil)
            hide(ref _opponentUntil, OpponentBubble);
        if (now >= _ownUntil)
            hide(ref _ownUntil, OwnBubble);
        var keyboard = Runtime.Keyboard;
        if (keyboard.TextFocus != null)
            return;
        for (var i = 0; i < SendKeys.Length; i++)
        {
            if (!keyboard.WentDown(SendKeys[i]))
                continue;
            keyboard.Consume(SendKeys[i]);
            Send(i);
        }
        if (keyboard.WentDown(MuteKey))
        {
            keyboard.Consume(MuteKey);
            setMuted(!Muted, announce: true);
        }
    }

    /// <summary>Opens or closes the panel of reactions (the table's reactions button).</summary>
    public void TogglePanel()
    {
        if (Panel == null)
            return;
        Panel.SetActive(!Panel.ActiveSelf);
        Runtime.RequestFrame();
    }

    /// <summary>Sends reaction <paramref name="reaction"/> and shows it beside the player's own name; false
    /// when it is not one, there is no room, or the last one went too recently.</summary>
    public bool Send(int reaction)
    {
        Panel?.SetActive(false);
        if (reaction < 0 || reaction >= Wire.Reactions.Count || Client is not { InRoom: true } client)
            return false;
        var now = Clock.Time;
        if (now - _lastSent < SendGapSeconds)
            return false;
        _lastSent = now;
        client.React(reaction);
        show(OwnBubble, OwnText, Text(reaction), ref _ownUntil);
        return true;
    }

    private void arrived(MatchPlayer sender, int reaction)
    {
        if (Muted || !IsAlive)
            return;
        Shown++;
        show(OpponentBubble, OpponentText, Text(reaction), ref _opponentUntil);
        Logs.debug($"{sender.NickName} reacted: {reaction}.");
        if (TextToSpeechMirot.isSound())
            TextToSpeechMirot.instance?.read(Spoken(sender.NickName, reaction));
    }

    private void setMuted(bool on, bool announce)
    {
        PlayOptions.SaveMuteReactions(on);
        MuteToggle?.SetIsOnWithoutNotify(on);
        if (on)
            hide(ref _opponentUntil, OpponentBubble);
        if (!announce)
            return;
        var text = Idioma.getText(on ? "reactions_hidden" : "reactions_visible");
        Util.showToast(this, text, 2f);
        if (TextToSpeechMirot.isSound())
            TextToSpeechMirot.instance?.read(text);
    }

    private void show(Node? bubble, Label? label, string text, ref double until)
    {
        if (label != null)
            label.Text = text;
        bubble?.SetActive(true);
        until = Clock.Time + BubbleSeconds;
        Runtime.RequestFrame();
    }

    private static void hide(ref double until, Node? bubble)
    {
        until = double.PositiveInfinity;
        bubble?.SetActive(false);
    }
}
