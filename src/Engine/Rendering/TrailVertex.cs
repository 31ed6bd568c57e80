using System.Numerics;

namespace Orchard.Engine.Rendering;

/// <summary>One corner of a trail's ribbon in world space (see <see cref="TrailRenderer.BuildRibbon"/>).</summary>
public readonly record struct TrailVertex(Vector3 Position, Color Color);
