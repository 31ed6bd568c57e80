namespace Orchard.Engine.Rendering;

/// <summary>
/// Text placed in the scene at its object's position that always faces the camera (floating reward text such as
/// "+10"). It is hidden by what stands in front of it and drawn over what stands behind.
/// </summary>
public sealed class BillboardText : Component
{
    internal int Slot = -1;

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>The height of a line of text in world units, multiplied by the object's largest scale.</summary>
    public float Size { get; set; } = 0.5f;

    public bool Bold { get; set; } = true;

    /// <summary>A rim around the letters; transparent for none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    public bool Enabled { get; set; } = true;

    /// <summary>The height of a line in world units after the object's scale.</summary>
    public float WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return Size * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    protected internal override void OnSwitchedOn() => RenderScene.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => RenderScene.Of(World).Remove(this);
}
