/*
 * Describes a person's appearance as an immutable value and can pick one at random from fixed
 * palettes. As a record it compares by its values, which lets PersonBuilder use it as a dictionary
 * key and give equal looks the same mesh keys. Random draws the skirt and hair style first because
 * later choices depend on them, then fills in the rest; WithOutfit returns a changed copy.
 */
using Orchard.Engine;

namespace Orchard.Content.Models;

/// <summary>How a person looks: skin, hair and its style, clothes and face details.</summary>
public sealed record PersonLook
{
    /// <summary>
    /// Order and length matter in these palettes: the defaults below pick by index, and Random
    /// draws an index up to the count, so an edit changes the looks that existing seeds give.
    /// </summary>
    public static readonly IReadOnlyList<Color> SkinTones = Hex("#F6D7BC", "#EEC3A2", "#DDA882", "#C48A63", "#9C6746", "#6F4631");
    public static readonly IReadOnlyList<Color> HairColors = Hex("#2B1B12", "#4B2E1B", "#7B4B26", "#C6974F", "#E6CD84", "#A9431F", "#19191D", "#A4A2A8");
    public static readonly IReadOnlyList<Color> ShirtColors = Hex("#E5484D", "#3E7CE0", "#F2B631", "#3BB273", "#9B5DE5", "#F28C28", "#23B5D3", "#F15BB5", "#F4F1EA", "#8AC926");
    public static readonly IReadOnlyList<Color> TrouserColors = Hex("#2F3E5C", "#3A3A42", "#6B4F3A", "#8C8C96", "#2E5E4E", "#C2A878");
    public static readonly IReadOnlyList<Color> SkirtColors = Hex("#B23A48", "#3D5A80", "#7B2D8E", "#2A9D8F", "#E07A5F", "#264653");
    public static readonly IReadOnlyList<Color> ShoeColors = Hex("#2B2B2B", "#5A3A22", "#EFEFEF", "#8B1E1E");
    public static readonly IReadOnlyList<Color> HatColors = Hex("#D62828", "#1D3557", "#F4A261", "#E9C46A", "#2A9D8F", "#6D597A");

    public Color Skin { get; init; } = SkinTones[1];
    public Color Hair { get; init; } = HairColors[1];
    public HairStyle HairStyle { get; init; } = HairStyle.Short;

    /// <summary>The cap's or hat's colour.</summary>
    public Color Hat { get; init; } = HatColors[0];

    public Color Shirt { get; init; } = ShirtColors[1];

    /// <summary>Trousers, or the skirt when <see cref="Skirt"/>.</summary>
    public Color Legs { get; init; } = TrouserColors[0];

    public Color Shoes { get; init; } = ShoeColors[0];
    /// <summary>
    /// Also bares the legs: they are drawn in the skin colour.
    /// </summary>
    public bool Skirt { get; init; }
    /// <summary>
    /// Affects only the forearms; the upper arms are in the shirt's colour either way.
    /// </summary>
    public bool LongSleeves { get; init; }
    public bool Eyebrows { get; init; } = true;
    public bool Moustache { get; init; }

    /// <summary>A look picked from the palettes by <paramref name="random"/>, so a crowd built from one seed is varied and repeatable.</summary>
    public static PersonLook Random(GameRandom random)
    {
        // The upper bound is exclusive, so this holds for three values in ten.
        bool skirt = random.Range(0, 10) < 3;
        HairStyle style = PickStyle(random, skirt);
        // Initializers run in written order and each draw advances the generator, so moving a line
        // changes the people a seed gives. The hat is drawn even for styles that do not show it.
        // With a skirt the moustache's draw is skipped, so that look uses one number fewer.
        return new PersonLook
        {
            Skin = Pick(random, SkinTones),
            Hair = Pick(random, HairColors),
            HairStyle = style,
            Hat = Pick(random, HatColors),
            Shirt = Pick(random, ShirtColors),
            Skirt = skirt,
            Legs = skirt ? Pick(random, SkirtColors) : Pick(random, TrouserColors),
            Shoes = Pick(random, ShoeColors),
            LongSleeves = random.Range(0, 2) == 0,
            Eyebrows = random.Range(0, 4) != 0,
            Moustache = !skirt && random.Range(0, 7) == 0,
        };
    }

    /// <summary>This look with the colours a level's outfit gives; the ones it leaves out stay.</summary>
    public PersonLook WithOutfit(Color? shirt, Color? legs, Color? skin, Color? hair) => this with
    {
        Shirt = shirt ?? Shirt,
        Legs = legs ?? Legs,
        Skin = skin ?? Skin,
        Hair = hair ?? Hair,
    };

    /// <summary>
    /// One roll is compared with rising limits, so a style's share is the gap between its limit and
    /// the one before. Without a skirt, a roll of 60 passes 40 and 55 and stops below 67: a hat, at
    /// 12 in 100. Caps and bald heads do not occur with a skirt.
    /// </summary>
    private static HairStyle PickStyle(GameRandom random, bool skirt)
    {
        int roll = random.Range(0, 100);
        if (skirt) return roll < 45 ? HairStyle.Long : roll < 70 ? HairStyle.Bun : roll < 85 ? HairStyle.Hat : HairStyle.Short;
        return roll < 40 ? HairStyle.Short : roll < 55 ? HairStyle.Cap : roll < 67 ? HairStyle.Hat : roll < 77 ? HairStyle.Long : roll < 85 ? HairStyle.Bun : HairStyle.Bald;
    }

    /// <summary>
    /// Uses one draw whatever the palette's length; the palette must not be empty.
    /// </summary>
    private static Color Pick(GameRandom random, IReadOnlyList<Color> colors) => colors[random.Range(0, colors.Count)];

    private static Color[] Hex(params string[] hex) => Array.ConvertAll(hex, Color.FromHex);
}
