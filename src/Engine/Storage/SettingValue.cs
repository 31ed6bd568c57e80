/*
 * Tags a value with the kind that says which slot to read; the Of overloads set both together.
 */
using System.Globalization;

namespace Orchard.Engine.Storage;

/// <summary>One stored value with its type.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    /// <summary>
    /// Unused slots get fixed values, so record equality depends only on kind and value.
    /// </summary>
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);

    /// <summary>
    /// Invariant culture prints 1.5f as 1.5 even where the locale writes a comma.
    /// </summary>
    public override string ToString() => Kind switch
    {
        SettingKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}
