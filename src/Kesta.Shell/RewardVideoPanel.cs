using System.Globalization;
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Shell;

/// <summary>
/// The desktop's stand-in for a rewarded advert: a panel over the whole game that says what it stands for, counts
/// down and offers a skip. It counts the game's unscaled time, not the wall clock, so a run on a fixed clock meets
/// the reward on the same frame every time, with or without a window. Skip ends it at once, rewarded (the stand-in
/// exists to try the game's reward path, not to make anyone wait).
/// </summary>
public sealed class RewardVideoPanel : ScriptBehaviour
{
    /// <summary>The panel's canvas sorts above anything a game is likely to use.</summary>
    public const int SortingOrder = 30000;

    private float remaining;
    private float length;
    private Action? finished;
    private Text? countdown;
    private LayoutRect? bar;

    /// <summary>The skip button, for tests and for input that clicks it.</summary>
    public Button? Skip { get; private set; }

    /// <summary>Opens the panel in the current runtime; <paramref name="onFinished"/> runs once, when it closes.</summary>
    public static RewardVideoPanel Open(float seconds, string slot, Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        var root = new SceneObject("RewardVideo", layout: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 2400);
        canvas.MatchWidthOrHeight = 1;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>();

        // The veil takes every press, so nothing under the advert can be played while it runs.
        var veil = Rect(root, "RewardVideoVeil", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        veil.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.82f);
        var screen = Centered(veil.SceneObject, "RewardVideoScreen", new Vector2(0, 120), new Vector2(900, 620));
        screen.SceneObject.AddComponent<Image>().Color = new Color(0.11f, 0.12f, 0.2f, 1);
        Label(screen.SceneObject, "RewardVideoTitle", new Vector2(0, 200), new Vector2(860, 110), "Rewarded video", 76, Color.White);
        Label(screen.SceneObject, "RewardVideoNote", new Vector2(0, 90), new Vector2(860, 80), "desktop stand-in for the advert", 44,
            new Color(0.7f, 0.74f, 0.85f, 1));
        var countdown = Label(screen.SceneObject, "RewardVideoCountdown", new Vector2(0, -40), new Vector2(860, 110), "", 64,
            new Color(1, 0.86f, 0.4f, 1));
        var track = Centered(screen.SceneObject, "RewardVideoTrack", new Vector2(0, -190), new Vector2(760, 36));
        track.SceneObject.AddComponent<Image>().Color = new Color(0.25f, 0.27f, 0.38f, 1);
        track.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var bar = Rect(track.SceneObject, "RewardVideoBar", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Color = new Color(0.96f, 0.62f, 0.22f, 1);
        barImage.RaycastTarget = false;

        var skip = Centered(veil.SceneObject, "RewardVideoSkip", new Vector2(0, -380), new Vector2(380, 140));
        skip.SceneObject.AddComponent<Image>().Color = new Color(0.96f, 0.62f, 0.22f, 1);
        var button = skip.SceneObject.AddComponent<Button>();
        Label(skip.SceneObject, "RewardVideoSkipLabel", Vector2.Zero, new Vector2(380, 140), "Skip", 64, new Color(0.1f, 0.1f, 0.12f, 1));

        var panel = root.AddComponent<RewardVideoPanel>();
        panel.length = panel.remaining = Math.Max(0, seconds);
        panel.finished = onFinished;
        panel.countdown = countdown;
        panel.bar = bar;
        panel.Skip = button;
        button.Clicked += () =>
        {
            Log.Info("Shell: rewarded video skipped " + slot);
            panel.Close();
        };
        panel.Show();
        return panel;
    }

    protected override void OnFrame()
    {
        if (finished is null) return;
        remaining -= GameTime.UnscaledDeltaTime;
        if (remaining <= 0)
            Close();
        else
            Show();
    }

    private void Show()
    {
        if (countdown is not null)
            countdown.Text = "Reward in " + Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " s";
        if (bar is not null)
            bar.AnchorMax = new Vector2(length > 0 ? 1 - remaining / length : 1, 1);
    }

    /// <summary>Ends the advert now, rewarded; a second call does nothing.</summary>
    public void Close()
    {
        var done = finished;
        finished = null;
        if (done is null) return;
        DestroyNow(SceneObject);
        done();
    }

    private static LayoutRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name, layout: true);
        so.Transform.SetParent(parent.Transform, false);
        var r = so.LayoutRect!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        r.AnchoredPosition = position;
        if (size != Vector2.Zero) r.SizeDelta = size;
        return r;
    }

    private static LayoutRect Centered(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var t = Centered(parent, name, position, size).SceneObject.AddComponent<Text>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }
}
