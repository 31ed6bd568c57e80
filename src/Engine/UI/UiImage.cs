namespace Orchard.Engine.UI;

/// <summary>A tinted rectangle, optionally showing a picture, filled partly, rounded and outlined.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>Null draws a plain rectangle of <see cref="UiGraphic.Color"/>.</summary>
    public Picture? Picture { get; set; }

    /// <summary>A picture shown instead of <see cref="Picture"/> while the owning control is pressed or disabled.</summary>
    public Picture? StatePicture { get; internal set; }

    /// <summary>The picture drawn now: the state picture if set, else <see cref="Picture"/>.</summary>
    public Picture? ShownPicture => StatePicture ?? Picture;

    public UiFillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts; see <see cref="UiFillMethod"/> for what each number means for each method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>For <see cref="UiFillMethod.Radial360"/>: the slice grows clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 … 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Shrinks the drawn rectangle to the picture's aspect ratio, centred on the layout rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Reference pixels; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Reference pixels; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}
