using System.Numerics;

namespace Orchard.Engine.Rendering;

/// <summary>
/// A ribbon along the recent positions of its object (the arrow's trail): a point is kept every
/// <see cref="MinVertexDistance"/> of travel and forgotten <see cref="Lifetime"/> seconds of scaled game time later;
/// the ribbon narrows from <see cref="StartWidth"/> at the object to <see cref="EndWidth"/> at its oldest point and
/// fades from <see cref="StartColor"/> to <see cref="EndColor"/>, turned to face the camera.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private readonly List<(Vector3 Position, double Time)> _points = new();

    internal int Slot = -1;

    /// <summary>Seconds a point stays on the ribbon.</summary>
    public float Lifetime { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>World units the object moves before another point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>False stops adding points; the ones there fade out as usual.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The kept points, oldest first (the object's current position is not among them).</summary>
    public int PointCount => _points.Count;

    public Vector3 GetPoint(int index) => _points[index].Position;

    /// <summary>Forgets every point (after the object is teleported, say).</summary>
    public void Clear() => _points.Clear();

    protected internal override void OnActivate() => RenderScene.Of(World).Add(this);

    protected internal override void OnDeactivate()
    {
        RenderScene.Of(World).Remove(this);
        _points.Clear();
    }

    protected internal override void OnLateFrame()
    {
        double now = World.Time.TimeAsDouble;
        Expire(now);
        if (!Emitting) return;
        Vector3 p = Transform.Position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
            _points.Add((p, now));
    }

    private void Expire(double now)
    {
        int drop = 0;
        while (drop < _points.Count && now - _points[drop].Time > Lifetime) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
    }

    /// <summary>
    /// Appends the ribbon's corners for a camera at <paramref name="cameraPosition"/>: two per point, oldest first,
    /// ending with the pair at the object itself; consecutive pairs make the ribbon's quads. Nothing when fewer than two
    /// points are left.
    /// </summary>
    public void BuildRibbon(Vector3 cameraPosition, List<TrailVertex> into)
    {
        double now = World.Time.TimeAsDouble;
        Vector3 head = Transform.Position;
        int count = _points.Count;
        bool addHead = Emitting && (count == 0 || _points[^1].Position != head);
        int total = count + (addHead ? 1 : 0);
        if (total < 2) return;
        float life = MathF.Max(Lifetime, 1e-4f);
        for (int i = 0; i < total; i++)
        {
            Vector3 p = i < count ? _points[i].Position : head;
            float age = i < count ? (float)(now - _points[i].Time) : 0f;
            float t = Mathf.Clamp01(age / life);
            Vector3 prev = i > 0 ? (i - 1 < count ? _points[i - 1].Position : head) : p;
            Vector3 next = i < total - 1 ? (i + 1 < count ? _points[i + 1].Position : head) : p;
            Vector3 along = next - prev;
            Vector3 side = Vector3.Cross(along, cameraPosition - p);
            float len = side.Length();
            side = len > 1e-8f ? side / len : Vector3.UnitY;
            float half = Mathf.Lerp(StartWidth, EndWidth, t) * 0.5f;
            Color c = Color.Lerp(StartColor, EndColor, t);
            into.Add(new TrailVertex(p - (side * half), c));
            into.Add(new TrailVertex(p + (side * half), c));
        }
    }
}
