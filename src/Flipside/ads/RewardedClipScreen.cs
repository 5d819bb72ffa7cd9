/*
 * Plays a rewarded clip as a scene computed from the clock rather than from stored motion. Build
 * creates the elements once, keeps them in fields, pauses the game's mixer and draws second zero;
 * it has to run before Tick, because Animate relies on those fields being set. Each Tick adds to
 * the elapsed time and passes it to Animate, which places and colours everything from that one
 * number, so a long frame skips ahead without leaving the parts out of step. Tick, Cancel and
 * OnPaused all finish through End, which resumes the sound, closes the overlay and reports once
 * whether the clip was watched.
 */
using System.Numerics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;

namespace Flipside.Ads;

/// <summary>
/// A rewarded video on show: its clip drawn full-screen on the platform overlay (a runner hopping spikes, falling through
/// a gap to run upside down, gathering souls, then a parade of runners and the title), with the time left until the
/// reward, a progress bar and a close button. It ends once: watched to the end, or closed early by the button, Escape,
/// the application being paused, or the window losing the focus for longer than <see cref="FocusGrace"/> seconds.
/// </summary>
public sealed class RewardedClipScreen : OverlayScreen
{
    /// <summary>Seconds without the focus after which the video counts as left.</summary>
    public const float FocusGrace = 2f;

    /// <summary>
    /// Units the world scrolls left per second. The runner stays at RunnerX, so a thing it meets
    /// one second from now is drawn 420 units to its right.
    /// </summary>
    private const float Speed = 420f;
    private const float RunnerX = -300f;
    private const float RunnerSize = 40f;
    private const float TrackHalf = 7f;
    private const float HopHeight = 120f;
    /// <summary>
    /// Distance from an obstacle at which the hop begins and ends: 140 units at speed 420 is a
    /// third of a second on either side.
    /// </summary>
    private const float HopHalfWidth = 140f;
    /// <summary>
    /// Clip second at which the runner meets the middle of the gap. Obstacles timed later than this
    /// hang below the line, and the flip is timed around it.
    /// </summary>
    private const float GapAt = 5f;
    private const float GapWidth = 120f;
    private const float FlipSeconds = 0.4f;
    /// <summary>
    /// Clip second at which the first parade runner sets off. It is fixed whatever the clip's
    /// length, and the ten-second minimum leaves time for it.
    /// </summary>
    private const float ParadeAt = 8.2f;
    /// <summary>
    /// Half the length of the track. It reaches past the 640 units that half of the 1280-wide
    /// layout takes, so the ends of the line lie outside it.
    /// </summary>
    private const float HalfWidth = 760f;
    private const int GhostCount = 5;
    private const float GhostStep = 0.045f;

    // Seconds at which the runner passes each obstacle; before the gap they stand on top, after it they hang below.
    private static readonly float[] ObstacleTimes = [1.3f, 2.4f, 3.5f, 6.3f, 7.3f];

    /// <summary>
    /// Called once, from End, with true only when the clip ran to its full duration.
    /// </summary>
    private readonly Action<RewardedClipScreen, bool> finished;
    /// <summary>
    /// Filled in the order of ObstacleTimes; Animate pairs the two by index, so they must stay the
    /// same length and order.
    /// </summary>
    private readonly List<(RectElement Rect, Image Image)> obstacles = new();
    private readonly List<(RectElement Rect, Image Image, float Time)> souls = new();
    private readonly List<(RectElement Rect, Image Image)> parade = new();
    private RectElement? trackLeft;
    private RectElement? trackRight;
    private Image? trackLeftImage;
    private Image? trackRightImage;
    private readonly List<(RectElement Rect, Image Image)> ghosts = new();
    private RectElement? runner;
    private Image? runnerImage;
    private RectElement? halo;
    private Image? haloImage;
    private Image? trackGlow;
    private Text? caption;
    private Text? timeLeft;
    private Text? soulCount;
    private RectElement? progress;
    private float elapsed;
    /// <summary>
    /// Seconds since the last focus change, counted only while the focus is away.
    /// </summary>
    private float unfocused;
    private bool focused = true;
    private bool ended;
    /// <summary>
    /// The mixer Build paused, kept so that End can resume the same one; null when the scene has no
    /// audio system.
    /// </summary>
    private AudioMixer? pausedSound;
    /// <summary>
    /// Last whole second written to the label. Starting at -1, which no countdown value equals,
    /// makes the first Animate write the text.
    /// </summary>
    private int shownSeconds = -1;
    private int shownSouls = -1;

    internal RewardedClipScreen(RewardedClip clip, Action<RewardedClipScreen, bool> finished)
    {
        Clip = clip;
        this.finished = finished;
    }

    /// <summary>The clip on show.</summary>
    public RewardedClip Clip { get; }

    /// <summary>Seconds of the clip played.</summary>
    public float Elapsed => elapsed;

    /// <summary>The time-left line as shown.</summary>
    public string TimeLeftText => timeLeft?.Value ?? "";

    /// <summary>The close button.</summary>
    public Button? CloseButton { get; private set; }

    /// <inheritdoc />
    protected internal override Vector2 Size => new(1280f, 720f);

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        var scene = root.Scene;
        // The panel's root must already carry a RectElement and an Image; both are used here
        // without a null check.
        root.GetComponent<RectElement>()!.Stretch();
        var backing = root.GetComponent<Image>()!;
        backing.Shape = SpriteShape.Rectangle;
        backing.Color = new Color(0f, 0f, 0f, 1f);
        // Passes focus and pause events from the engine on to this screen, which is not a
        // component itself.
        root.AddComponent<RewardedClipFocus>().Screen = this;

        // As an advertising SDK does, the video takes the sound: the game's waits, paused, until the video ends.
        pausedSound = scene.FindObjectOfType<AudioSystem>(includeInactive: true)?.Mixer;
        if (pausedSound is not null)
        {
            pausedSound.Paused = true;
        }

        Half(root, "Top", 0f, 0.5f, Clip.Colors["top"]);
        Half(root, "Bottom", 0.5f, 1f, Clip.Colors["bottom"]);
        var world = Centred(root, "World", Vector2.Zero, new Vector2(1280f, 720f));

        // Light near the line, as in the game: each side brightens towards the track.
        for (var i = 1; i <= 4; i++)
        {
            // The four bands are 68, 136, 204 and 272 units high and share one centre, so all four
            // overlap next to the line and only the last reaches the outer edge. That stacking
            // makes the brightness fall off in steps.
            Shape(world.GameObject, "Glow", new Vector2(2 * HalfWidth, i * 68f), SpriteShape.Rectangle, Clip.Colors["runner"].WithAlpha(0.035f));
        }

        for (var i = 0; i < ObstacleTimes.Length; i++)
        {
            var below = ObstacleTimes[i] > GapAt;
            var size = below ? new Vector2(30f, 70f) : new Vector2(44f, 56f);
            var (rect, image) = Shape(world.GameObject, "Obstacle", size, below ? SpriteShape.RoundedRectangle : SpriteShape.Triangle, Clip.Colors[below ? "obstacleBelow" : "obstacle"]);
            obstacles.Add((rect, image));
        }

        // Gives fifteen souls, from second 5.7 to about 7.94. All come after the flip, which is
        // over at 5.28, so the whole row runs along the underside.
        for (var t = 5.7f; t < 8f; t += 0.16f)
        {
            var (rect, image) = Shape(world.GameObject, "Soul", new Vector2(20f, 20f), SpriteShape.Circle, Clip.Colors["soul"]);
            var glow = Shape(rect.GameObject, "Soul Glow", new Vector2(44f, 44f), SpriteShape.Circle, Clip.Colors["soul"].WithAlpha(0.25f));
            glow.Rect.Stretch();
            // The glow is sized relative to its soul: 20 units plus 24 makes the 44 across that it
            // was created with.
            glow.Rect.SizeDelta = new Vector2(24f, 24f);
            souls.Add((rect, image, t));
        }

        var (_, glowImage) = Shape(world.GameObject, "Track Glow", new Vector2(2 * HalfWidth, TrackHalf * 5f), SpriteShape.Rectangle, Clip.Colors["track"].WithAlpha(0.12f));
        trackGlow = glowImage;

        (trackLeft, trackLeftImage) = Shape(world.GameObject, "Track", new Vector2(10f, TrackHalf * 2f), SpriteShape.Rectangle, Clip.Colors["track"]);
        (trackRight, trackRightImage) = Shape(world.GameObject, "Track", new Vector2(10f, TrackHalf * 2f), SpriteShape.Rectangle, Clip.Colors["track"]);
        (halo, haloImage) = Shape(world.GameObject, "Runner Glow", new Vector2(RunnerSize * 2.6f, RunnerSize * 2.6f), SpriteShape.Circle, Clip.Colors["runner"].WithAlpha(0.2f));
        for (var i = 0; i < GhostCount; i++)
        {
            // Each ghost is smaller than the one before: 34 units for the first, 14.8 for the
            // fifth.
            var size = RunnerSize * (0.85f - (i * 0.12f));
            ghosts.Add(Shape(world.GameObject, "Runner Trail", new Vector2(size, size), SpriteShape.RoundedRectangle, Clip.Colors["runner"]));
        }

        (runner, runnerImage) = Shape(world.GameObject, "Runner", new Vector2(RunnerSize, RunnerSize), SpriteShape.RoundedRectangle, Clip.Colors["runner"]);
        runnerImage.Roundness = 0.25f;
        foreach (var color in Clip.Characters)
        {
            var (rect, image) = Shape(root, "Parade Runner", new Vector2(64f, 64f), SpriteShape.RoundedRectangle, color);
            image.Roundness = 0.25f;
            parade.Add((rect, image));
        }

        caption = Label(root, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1100f, 60f), 46f, "heading", TextAlignment.Center);
        soulCount = Label(root, "Souls", new Vector2(0f, 0f), new Vector2(28f, 90f), new Vector2(300f, 40f), 30f, "heading", TextAlignment.Left);
        soulCount.Color = Clip.Colors["soul"];

        // The player's own chrome: what this is, how long until the reward, and the way out.
        Label(root, "Kind", new Vector2(0f, 0f), new Vector2(28f, 24f), new Vector2(420f, 36f), 24f, "body", TextAlignment.Left).Value = Localization.GetTranslation("AD/KIND");
        var pill = Pill(root, "Time Left", new Vector2(-200f, 20f), new Vector2(260f, 48f), new Color(0f, 0f, 0f, 0.55f));
        timeLeft = Label(pill.GameObject, "Line", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 40f), 26f, "body", TextAlignment.Center);

        var close = Pill(root, "Close Button", new Vector2(-28f, 20f), new Vector2(150f, 48f), new Color(0.94f, 0.95f, 0.98f, 0.92f));
        CloseButton = close.GameObject.AddComponent<Button>();
        CloseButton.Click += Cancel;
        var closeLabel = Label(close.GameObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 40f), 26f, "body", TextAlignment.Center);
        closeLabel.Value = Localization.GetTranslation("AD/CLOSE");
        closeLabel.Color = new Color(0.06f, 0.07f, 0.1f, 1f);

        var bar = new GameObject(scene, "Progress", root);
        progress = bar.AddComponent<RectElement>();
        // Screen y runs down, so an anchor and pivot of (0, 1) pin the bar to the bottom left
        // corner and a growing width extends it to the right.
        progress.AnchorMin = new Vector2(0f, 1f);
        progress.AnchorMax = new Vector2(0f, 1f);
        progress.Pivot = new Vector2(0f, 1f);
        progress.AnchoredPosition = Vector2.Zero;
        progress.SizeDelta = new Vector2(0f, 8f);
        var barImage = bar.AddComponent<Image>();
        barImage.Color = Clip.Colors["soul"];
        barImage.RaycastTarget = false;
        // Places everything for second zero, so the first frame shown doesn't have the shapes
        // piled up at the centre where Shape put them.
        Animate(0f);
    }

    /// <inheritdoc />
    protected internal override void Tick(float deltaTime)
    {
        if (ended)
        {
            return;
        }

        // The clip keeps playing during the grace period. This test comes before the one for the
        // end, so if both limits are reached in the same tick the video counts as left and earns
        // nothing.
        if (!focused)
        {
            unfocused += deltaTime;
            if (unfocused >= FocusGrace)
            {
                End(watched: false);
                return;
            }
        }

        elapsed += deltaTime;
        // Elapsed may pass the duration by part of a tick. Animate is not called then, so it never
        // receives a time at or beyond the end from here.
        if (elapsed >= Clip.Duration)
        {
            End(watched: true);
            return;
        }

        Animate(elapsed);
    }

    /// <summary>Escape or the close button: the video ends without its reward.</summary>
    protected internal override void Cancel() => End(watched: false);

    internal void OnFocusChanged(bool hasFocus)
    {
        // Every change starts the count again, so two absences of 1.5 seconds do not add up to the
        // two-second limit.
        focused = hasFocus;
        unfocused = 0f;
    }

    internal void OnPaused() => End(watched: false);

    private void End(bool watched)
    {
        if (ended)
        {
            return;
        }

        // Set before the calls below, so that if closing or the callback leads back to Cancel or
        // OnPaused, the second End returns at once and the result is reported only once.
        ended = true;
        if (pausedSound is not null)
        {
            // Resumed before the callback runs, so whatever the callback does finds the mixer
            // running.
            pausedSound.Paused = false;
        }
        Close();
        finished(this, watched);
    }

    private void Animate(float t)
    {
        ShowTimeLeft(t);
        // The width is read each time so that the bar follows a resized panel; 1280 is the
        // layout's width, used when there is no panel or rect.
        var width = Panel?.Root.GetComponent<RectElement>() is { } r ? r.Rect.Width : 1280f;
        progress!.SizeDelta = new Vector2(width * Math.Clamp(t / Clip.Duration, 0f, 1f), 8f);
        ShowCaption(t);

        // The world fades out as the parade comes in.
        var worldAlpha = 1f - Smooth((t - ParadeAt + 0.3f) / 0.5f);
        // The world's alpha falls from 1 at second 7.9 to 0 at 8.4. Obstacles rest on the edge of
        // the track: the 56-high spikes are centred at -35, the 70-high hanging ones at 42.
        for (var i = 0; i < ObstacleTimes.Length; i++)
        {
            var hangs = ObstacleTimes[i] > GapAt;
            var (rect, image) = obstacles[i];
            var h = rect.SizeDelta.Y;
            rect.AnchoredPosition = new Vector2(ScreenX(ObstacleTimes[i], t), hangs ? TrackHalf + (h * 0.5f) : -(TrackHalf + (h * 0.5f)));
            image.Color = image.Color.WithAlpha(worldAlpha);
        }

        // The colour changes in one step as the runner passes the middle of the gap, while the
        // turn itself is still under way.
        var color = Clip.Colors[t > GapAt ? "runnerBelow" : "runner"];
        runner!.AnchoredPosition = new Vector2(RunnerX, RunnerY(t));
        runnerImage!.Color = color.WithAlpha(worldAlpha);
        halo!.AnchoredPosition = runner.AnchoredPosition;
        haloImage!.Color = color.WithAlpha(0.2f * worldAlpha);
        for (var i = 0; i < ghosts.Count; i++)
        {
            // The trail: where the runner was a moment ago, left behind by the scrolling world.
            var back = (i + 1) * GhostStep;
            var (rect, image) = ghosts[i];
            // The first ghost is 0.045 seconds and 18.9 units behind, the fifth 0.225 seconds and
            // 94.5 units. The time is held at zero so that the trail starts at the runner's
            // standing height.
            rect.AnchoredPosition = new Vector2(RunnerX - (Speed * back), RunnerY(MathF.Max(0f, t - back)));
            // Opacity drops evenly from 0.375 for the first ghost to 0.075 for the fifth, before
            // the world's fade is applied.
            image.Color = color.WithAlpha(0.45f * (1f - ((i + 1f) / (GhostCount + 1f))) * worldAlpha);
        }

        var gapX = ScreenX(GapAt, t);
        // The line is two pieces that leave the gap open. At second 0 the gap is centred at 1800,
        // so the left piece covers the full length and the right has none; at second 5 they meet
        // the gap at -360 and -240, on either side of the runner at -300.
        PlaceTrack(trackLeft!, -HalfWidth, MathF.Min(HalfWidth, gapX - (GapWidth * 0.5f)));
        PlaceTrack(trackRight!, MathF.Max(-HalfWidth, gapX + (GapWidth * 0.5f)), HalfWidth);
        trackLeftImage!.Color = trackLeftImage.Color.WithAlpha(worldAlpha);
        trackRightImage!.Color = trackRightImage.Color.WithAlpha(worldAlpha);
        trackGlow!.Color = trackGlow.Color.WithAlpha(0.12f * worldAlpha);

        var gathered = 0;
        foreach (var (rect, image, time) in souls)
        {
            // Each soul lies on the runner's path, so the row arcs over what the runner hops.
            var taken = time <= t;
            gathered += taken ? 1 : 0;
            rect.AnchoredPosition = new Vector2(ScreenX(time, t), RunnerY(time));
            rect.GameObject.SetActive(!taken && worldAlpha > 0f);
            image.Color = image.Color.WithAlpha(worldAlpha);
        }

        // The text is translated and set only when the count changes, not on every frame.
        if (gathered != shownSouls)
        {
            shownSouls = gathered;
            soulCount!.Value = gathered switch
            {
                0 => "",
                1 => Localization.GetTranslation("AD/ONE_SOUL_GAINED"),
                _ => Localization.Format("AD/SOULS_GAINED", gathered),
            };
        }

        soulCount!.Color = soulCount.Color.WithAlpha(worldAlpha);
        for (var i = 0; i < parade.Count; i++)
        {
            var (rect, image) = parade[i];
            var start = ParadeAt + (i * 0.16f);
            // Runners enter 0.16 seconds apart and take 0.6 seconds each to slide in from x = 840.
            var come = Smooth((t - start) / 0.6f);
            // All leave together, timed from the end of the clip: in a 15-second clip they rise
            // and fade between seconds 13.4 and 13.9.
            var leave = Smooth((t - (Clip.Duration - 1.6f)) / 0.5f);
            // Spreads the row evenly about the centre, 130 units apart: four runners stand at
            // -195, -65, 65 and 195.
            var home = (i - ((parade.Count - 1) * 0.5f)) * 130f;
            var bounce = MathF.Abs(MathF.Sin((t - start) * 5f)) * 36f * come;
            rect.AnchoredPosition = new Vector2(float.Lerp(HalfWidth + 80f, home, come), 40f - bounce - (leave * 120f));
            image.Color = image.Color.WithAlpha(come * (1f - leave));
        }
    }

    // Where a thing the runner passes at clip second `at` is on screen at second t.
    private static float ScreenX(float at, float t) => RunnerX + (Speed * (at - t));

    // The runner's height at second t: standing on its side, hopping over each obstacle as it passes, turning over at
    // the gap. Screen y runs down, so the regular side is above the line.
    private static float RunnerY(float t)
    {
        var hop = 0f;
        foreach (var at in ObstacleTimes)
        {
            // Works out as three times the seconds to the obstacle. At second 1.5, 0.2 after the
            // first one, dx is 0.6 and the hop 0.64 of its height, which puts the runner at -27 -
            // 76.8 = -103.8.
            var dx = MathF.Abs(ScreenX(at, t) - RunnerX) / HopHalfWidth;
            if (dx < 1f)
            {
                // A parabola: 1 right over the obstacle, 0 at the edges. Obstacles are at least a
                // second apart and a hop lasts two thirds of one, so hops do not overlap with
                // these times.
                hop = MathF.Max(hop, 1f - (dx * dx));
            }
        }

        var stand = TrackHalf + (RunnerSize * 0.5f);
        // Goes from 0 at second 4.88 to 1 at 5.28, carrying the runner from 27 units above the
        // line, through the gap, to 27 below it. Hops after that push downwards, away from the
        // line.
        var side = Smooth((t - (GapAt - 0.12f)) / FlipSeconds);
        return float.Lerp(-stand - (HopHeight * hop), stand + (HopHeight * hop), side);
    }

    private void ShowTimeLeft(float t)
    {
        // Rounded up, so a 12-second clip starts at 12 and still shows 1 during its last second.
        var left = (int)MathF.Ceiling(Clip.Duration - t);
        if (left != shownSeconds)
        {
            shownSeconds = left;
            timeLeft!.Value = Localization.Format("AD/REWARD_IN", left);
        }
    }

    private void ShowCaption(float t)
    {
        var text = caption!;
        // The first match wins. Captions are sorted by start, so where two overlap the one that
        // started earlier stays until it ends.
        foreach (var c in Clip.Captions)
        {
            if (t >= c.From && t < c.To)
            {
                // The caption that closes the clip is its title card.
                var title = c.To >= Clip.Duration;
                text.Value = Localization.GetTranslation(c.Text);
                text.FontSize = title ? 96f : 46f;
                text.GetComponent<RectElement>()!.AnchoredPosition = new Vector2(0f, title ? 300f : 150f);
                // Captions fade in and out over 0.3 seconds, but the title stays at full strength
                // to the end. For a caption shorter than 0.6 seconds the smaller of the two fades
                // applies, so it never becomes fully opaque.
                var fade = MathF.Min(Smooth((t - c.From) / 0.3f), title ? 1f : Smooth((c.To - t) / 0.3f));
                text.Color = new Color(1f, 1f, 1f, fade);
                return;
            }
        }

        text.Value = "";
    }

    private static float Smooth(float x)
    {
        // Eases between 0 and 1 with no jolt at either end: 0.25 gives about 0.16 and 0.5 gives
        // 0.5. Clamping lets callers pass times from before or after the transition.
        var v = Math.Clamp(x, 0f, 1f);
        return v * v * (3f - (2f * v));
    }

    private static void PlaceTrack(RectElement rect, float left, float right)
    {
        // A piece whose ends have crossed, because the gap is beyond the end of the track, gets
        // zero width instead of a negative one.
        var w = MathF.Max(0f, right - left);
        rect.AnchoredPosition = new Vector2((left + right) * 0.5f, 0f);
        rect.SizeDelta = new Vector2(w, TrackHalf * 2f);
    }

    private static void Half(GameObject root, string name, float from, float to, Color color)
    {
        var obj = new GameObject(root.Scene, name, root);
        var rect = obj.AddComponent<RectElement>();
        rect.AnchorMin = new Vector2(0f, from);
        rect.AnchorMax = new Vector2(1f, to);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    // A rounded box at the top right.
    private static RectElement Pill(GameObject root, string name, Vector2 position, Vector2 size, Color color)
    {
        var obj = new GameObject(root.Scene, name, root);
        var rect = obj.AddComponent<RectElement>();
        rect.Place(new Vector2(1f, 0f), position, size);
        var image = obj.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedRectangle;
        image.Roundness = 0.5f;
        image.Color = color;
        return rect;
    }

    private static RectElement Centred(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(parent.Scene, name, parent);
        var rect = obj.AddComponent<RectElement>();
        rect.Place(new Vector2(0.5f, 0.5f), position, size);
        return rect;
    }

    private static (RectElement Rect, Image Image) Shape(GameObject parent, string name, Vector2 size, SpriteShape shape, Color color)
    {
        var rect = Centred(parent, name, Vector2.Zero, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        // Scenery ignores the pointer, so a shape passing over the close button cannot take its
        // click.
        image.RaycastTarget = false;
        return (rect, image);
    }

    private static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string font, TextAlignment alignment)
    {
        var obj = new GameObject(parent.Scene, name, parent);
        obj.AddComponent<RectElement>().Place(anchor, position, size);
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.FontName = font;
        // Only "heading" selects the heading font; any other name gets the body font of the
        // language.
        Localization.ApplyFont(text, font == "heading" ? Localization.HeadingFontTerm : Localization.BodyFontTerm);
        text.Alignment = alignment;
        text.Color = new Color(1f, 1f, 1f, 1f);
        return text;
    }
}
