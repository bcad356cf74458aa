using System.Globalization;
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The on-screen goal marker of the HUD: it points the player to the nearest thing the current objective still
/// needs (a target creature while kills are missing, a checkpoint or a body whose touch counts as one while checkpoints are, a carcass or prey that
/// counts while meals are), over the thing when it is in view and at the screen's edge towards it when it is not,
/// with the distance. Hidden while play is suspended (briefing, meals, hints, pause, results) and when nothing is
/// left to find.
/// </summary>
public sealed class GoalMarker : Component, ILateUpdate
{
    /// <summary>The marker (a child of a canvas, placed in canvas units from the top-left).</summary>
    public RectTransform? marker;

    /// <summary>The pictures: over the target, and at the left, right, top and bottom edges.</summary>
    public Image? picture;
    public Sprite? overTarget, towardsLeft, towardsRight, towardsUp, towardsDown;

    public Label? distance;

    /// <summary>The distance's term, with {0} for the whole metres.</summary>
    public string distanceTerm = "ui.goal.distance";

    /// <summary>Height above the target's origin where the marker points.</summary>
    public float heightAbove = 2.5f;

    /// <summary>Distance kept from the screen's edges, in canvas units.</summary>
    public float edgeMargin = 48f;

    /// <summary>
    /// Blocks of the HUD (rectangles on the same canvas) that a marker at the screen's edge steps round: along
    /// the left or right edge it moves below the block (above it when there is no room below), along the top
    /// or bottom edge beside it. <see cref="labelRoom"/> canvas units under the marker are kept clear too, for
    /// its distance line.
    /// </summary>
    public List<RectTransform?> keepClear = new();
    public float labelRoom = 40f;

    private const int CachedMetres = 1000;
    private readonly List<GameObject> _found = new();
    private string[]? _metres;
    private string? _metresLanguage;
    private int _shownMetres = -1;

    /// <summary>The object pointed at in the last frame, or null.</summary>
    public GameObject? Target { get; private set; }

    public void LateUpdate()
    {
        GameObject? target = null;
        QuestManager? qm = QuestManager.ins.LiveIn(World);
        GameObject? player = qm?.CurrentPlayer;
        if (qm != null && player != null && PlayRuns(qm, player)) target = Nearest(qm, player.Transform.Position);
        Target = target;
        Camera? cam = target != null && World.Has(EngineSystems.Rendering) ? World.Rendering.MainCamera : null;
        if (marker == null || target == null || cam == null)
        {
            Show(false);
            return;
        }
        Show(true);
        Place(cam, target.Transform.Position + new Vector3(0f, heightAbove, 0f));
        SetDistance(Vector3.Distance(player!.Transform.Position, target.Transform.Position));
    }

    /// <summary>Play runs: the briefing confirmed, the player in play (not untagged), time running, no result yet.</summary>
    public static bool PlayRuns(QuestManager qm, GameObject player)
    {
        ArgumentNullException.ThrowIfNull(qm);
        ArgumentNullException.ThrowIfNull(player);
        return qm.OkPressed && !qm.isCompleted && !qm.Failed && player.CompareTag(Tags.Player) && qm.World.Clock.TimeScale > 0f;
    }

    /// <summary>The nearest object the objective still needs, or null when it needs nothing more.</summary>
    public GameObject? Nearest(QuestManager qm, Vector3 from)
    {
        ArgumentNullException.ThrowIfNull(qm);
        QuestReqs? quest = qm.isInDailyMission ? null : qm.CurrentQuestRecord;
        DailyMission? mission = qm.isInDailyMission ? qm.CurrentMissionRecord : null;
        if (quest == null && mission == null) return null;
        int kills = quest?.EnemyKillInLevel ?? mission!.EnemyKillInLevel;
        int checkpoints = quest?.CheckPointsInLevel ?? mission!.CheckPointsInLevel;
        int meals = quest?.EatsInLevel ?? 0;

        GameObject? best = null;
        float bestSq = float.MaxValue;
        if (qm.enemyDead < kills) Consider(Tags.Enemy, qm, Need.Kill, from, ref best, ref bestSq);
        if (qm.checkPoints < checkpoints)
        {
            Consider(Tags.CheckPoint, qm, Need.Any, from, ref best, ref bestSq);
            // Where touching a body is the checkpoint (the hare bodies), the bodies are what is left to find.
            Consider(Tags.DeathBody, qm, Need.CheckpointBody, from, ref best, ref bestSq);
        }
        if (qm.EatCount < meals)
        {
            Consider(Tags.DeathBody, qm, Need.Meal, from, ref best, ref bestSq);
            Consider(Tags.Eatable, qm, Need.Meal, from, ref best, ref bestSq);
        }
        return best;
    }

    private enum Need
    {
        Any,
        Kill,
        Meal,
        CheckpointBody,
    }

    private void Consider(string tag, QuestManager qm, Need need, Vector3 from, ref GameObject? best, ref float bestSq)
    {
        _found.Clear();
        World.FindAllWithTag(tag, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            GameObject g = _found[i];
            if (g.IsDestroyed || !g.ActiveInHierarchy) continue;
            if (need == Need.Kill && !qm.IsTarget(g.Name)) continue;
            if (need == Need.Meal && (!qm.IsMealTarget(g.Name) || (tag == Tags.DeathBody && GamePlay.Eaten(g)))) continue;
            if (need == Need.CheckpointBody && !qm.IsCheckpointBody(g)) continue;
            float d = Vector3.DistanceSquared(from, g.Transform.Position);
            if (d < bestSq)
            {
                bestSq = d;
                best = g;
            }
        }
        _found.Clear();
    }

    private void Place(Camera cam, Vector3 point)
    {
        Vector3 vp = cam.WorldToViewportPoint(point);
        RectF canvas = CanvasArea();
        Vector2 half = marker!.SizeDelta * 0.5f;
        float minX = edgeMargin + half.X, maxX = canvas.Width - edgeMargin - half.X;
        float minY = edgeMargin + half.Y, maxY = canvas.Height - edgeMargin - half.Y;
        Vector2 at = new(vp.X * canvas.Width, vp.Y * canvas.Height);
        Sprite? sprite = overTarget;
        bool inView = vp.Z > 0f && at.X >= minX && at.X <= maxX && at.Y >= minY && at.Y <= maxY;
        if (!inView)
        {
            // Off screen (or behind): from the centre towards it, stopped at the margin.
            Vector2 centre = new(canvas.Width * 0.5f, canvas.Height * 0.5f);
            Vector2 dir = at - centre;
            if (vp.Z <= 0f) dir = -dir;
            if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0f, 1f);
            float sx = dir.X != 0f ? (dir.X > 0f ? maxX - centre.X : minX - centre.X) / dir.X : float.MaxValue;
            float sy = dir.Y != 0f ? (dir.Y > 0f ? maxY - centre.Y : minY - centre.Y) / dir.Y : float.MaxValue;
            float s = MathF.Min(sx, sy);
            at = centre + dir * s;
            bool sideways = sx < sy;
            sprite = sideways ? (dir.X > 0f ? towardsRight : towardsLeft) : (dir.Y > 0f ? towardsDown : towardsUp);
            at = StepRound(at, half, sideways, minX, maxX, minY, maxY);
        }
        marker.AnchorMin = Vector2.Zero;
        marker.AnchorMax = Vector2.Zero;
        marker.Pivot = new Vector2(0.5f, 0.5f);
        marker.AnchoredPosition = at;
        if (picture != null && sprite != null) picture.Sprite = sprite;
    }

    // An edge marker that would lie over a block of keepClear goes past it along its edge.
    private Vector2 StepRound(Vector2 at, Vector2 half, bool sideways, float minX, float maxX, float minY, float maxY)
    {
        const float Gap = 6f;
        for (int i = 0; i < keepClear.Count; i++)
        {
            RectTransform? k = keepClear[i];
            if (k == null || k.IsDestroyed || !k.GameObject.ActiveInHierarchy) continue;
            RectF r = k.CanvasRect;
            var mine = new RectF(at.X - half.X, at.Y - half.Y, half.X * 2f, half.Y * 2f + labelRoom);
            if (!mine.Overlaps(r)) continue;
            if (sideways)
            {
                float below = r.Bottom + Gap + half.Y;
                at.Y = below <= maxY ? below : MathF.Max(minY, r.Y - Gap - half.Y - labelRoom);
            }
            else
            {
                float right = r.Right + Gap + half.X;
                at.X = right <= maxX ? right : MathF.Max(minX, r.X - Gap - half.X);
            }
        }
        return at;
    }

    private RectF CanvasArea()
    {
        RectTransform? parent = marker!.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        RectF r = parent?.CanvasRect ?? default;
        return r.Width > 0f && r.Height > 0f ? r : new RectF(0f, 0f, 1280f, 720f);
    }

    // Every whole number up to the cache's end is formatted when the marker starts and again when the language
    // changes, so neither walking towards the goal nor a first sight of a distance allocates in play.
    protected override void OnStart() => FillMetres();

    private void FillMetres()
    {
        _metres ??= new string[CachedMetres];
        _metresLanguage = World.Localization.CurrentLanguage;
        _shownMetres = -1;
        for (int i = 0; i < CachedMetres; i++) _metres[i] = Format(i);
    }

    private void SetDistance(float metres)
    {
        if (distance == null) return;
        int m = (int)MathF.Round(metres);
        if (_metres == null || !ReferenceEquals(World.Localization.CurrentLanguage, _metresLanguage)) FillMetres();
        if (m == _shownMetres) return;
        _shownMetres = m;
        distance.Text = _metres![Math.Clamp(m, 0, CachedMetres - 1)];
    }

    private string Format(int metres)
    {
        string pattern = World.Localization.Get(distanceTerm);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, metres);
        }
        catch (FormatException)
        {
            return metres.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Show(bool on)
    {
        if (marker != null && marker.GameObject.ActiveSelf != on) marker.GameObject.SetActive(on);
    }
}

/// <summary>
/// A tutorial or hint hand: it sits beside a control (its target rectangle, from the last layout pass) and bobs
/// towards it in real time, so it points even while the game is paused.
/// </summary>
public sealed class PointAtControl : Component, ILateUpdate
{
    public RectTransform? target;

    /// <summary>Where the hand sits relative to the target's centre, as a fraction of the target's size (0,-1 above it).</summary>
    public Vector2 side = new(0f, -1f);

    public float bob = 10f;

    /// <summary>A frame kept round the target (a child of this hand), or none.</summary>
    public RectTransform? highlight;

    /// <summary>How far the frame stands out round the target.</summary>
    public float highlightMargin = 6f;

    public void LateUpdate()
    {
        RectTransform? own = GetComponent<RectTransform>();
        if (own == null || target == null || target.IsDestroyed) return;
        if (!target.GameObject.ActiveInHierarchy)
        {
            // Nothing to point at while the control is hidden: out of sight until it shows.
            own.AnchorMin = Vector2.Zero;
            own.AnchorMax = Vector2.Zero;
            own.AnchoredPosition = new Vector2(-10000f, -10000f);
            return;
        }
        RectF t = target.CanvasRect;
        if (t.Width <= 0f && t.Height <= 0f) return;
        float wave = (MathF.Sin(Clock.UnscaledTime * 6f) + 1f) * 0.5f * bob;
        Vector2 dir = side.LengthSquared() > 0f ? Vector2.Normalize(side) : new Vector2(0f, -1f);
        Vector2 edge = t.Center + new Vector2(side.X * t.Width * 0.5f, side.Y * t.Height * 0.5f);
        Vector2 at = edge + dir * (own.SizeDelta.Length() * 0.5f + wave);
        own.AnchorMin = Vector2.Zero;
        own.AnchorMax = Vector2.Zero;
        own.Pivot = new Vector2(0.5f, 0.5f);
        own.AnchoredPosition = at;
        if (highlight == null) return;
        Vector2 handMin = at - own.SizeDelta * 0.5f;
        highlight.AnchorMin = Vector2.Zero;
        highlight.AnchorMax = Vector2.Zero;
        highlight.Pivot = Vector2.Zero;
        highlight.AnchoredPosition = new Vector2(t.X - highlightMargin, t.Y - highlightMargin) - handMin;
        highlight.SizeDelta = new Vector2(t.Width + 2f * highlightMargin, t.Height + 2f * highlightMargin);
    }
}
