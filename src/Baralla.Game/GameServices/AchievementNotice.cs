using System.Numerics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;

namespace Baralla.GameServices;

/// <summary>
/// A short notice that slides down from the top when an achievement is unlocked during play: a medal, the
/// words "achievement unlocked" and its name. Several unlocked at once take their turns. It lets the
/// pointer through, and it stays while the screen changes, so one earned by the last trick is still seen
/// on the result.
/// </summary>
public sealed class AchievementNotice : Component
{
    public const string RootName = "AchievementNotice";

    /// <summary>How long each notice is in view, the slides included.</summary>
    public const float Seconds = 2.8f;

    private const float Slide = 0.3f;
    private const float ShownY = 292;
    private const float HiddenY = 430;

    private readonly Queue<GameServiceEntry> _waiting = new();
    private Node? _card;
    private TextScript? _name;
    private float _elapsed;
    private bool _showing;

    /// <summary>The achievement being announced now, if any.</summary>
    public GameServiceEntry? Current { get; private set; }

    /// <summary>Announces <paramref name="entry"/> on the running game, after any notice already waiting.</summary>
    public static void Announce(GameServiceEntry entry)
    {
        var scene = Runtime.Current?.Scene;
        if (scene == null)
            return;
        var notice = scene.FindObjectOfType<AchievementNotice>() ?? create(scene);
        notice._waiting.Enqueue(entry);
    }

    private static AchievementNotice create(Scene scene)
    {
        var root = Ui.Canvas(RootName, Toasts.SortOrder);
        var notice = root.AddComponent<AchievementNotice>();
        var holder = Ui.Place(root, "Notice", 0, HiddenY, 540, 92);
        var card = Ui.Panel(holder, "Card", 0, 0, 540, 92);
        foreach (var image in holder.GetComponentsInChildren<Image>())
            image.RaycastTarget = false;
        Ui.Image(card.Node, "Medal", -226, 0, 58, 58, Assets.Ui("icon_medal"), Theme.GoldDark);
        var caption = Ui.Text(card.Node, "Caption", 30, 20, 440, 30, "achievement_unlocked", Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleLeft, bold: true);
        caption.Wrap = false;
        var name = Ui.Text(card.Node, "Name", 30, -14, 440, 40, null, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        name.Wrap = false;
        notice._name = name.Node.AddComponent<TextScript>();
        notice._card = holder;
        holder.SetActive(false);
        scene.KeepAcrossScreens(root);
        return notice;
    }

    protected override void Update()
    {
        if (!_showing)
        {
            if (_waiting.Count == 0)
            {
                Node.Destroy();
                return;
            }
            Current = _waiting.Dequeue();
            _name!.setTagName(Current.NameTag);
            _elapsed = 0;
            _showing = true;
            _card!.SetActive(true);
        }
        _elapsed += Clock.DeltaTime;
        // Down in the first moments, up again in the last ones.
        var k = MathF.Min(1, MathF.Min(_elapsed, Seconds - _elapsed) / Slide);
        var eased = 1 - (1 - k) * (1 - k);
        _card!.LocalPosition = new Vector3(0, HiddenY + (ShownY - HiddenY) * MathF.Max(0, eased), 0);
        if (_elapsed < Seconds)
            return;
        _showing = false;
        Current = null;
        _card.SetActive(false);
    }
}
