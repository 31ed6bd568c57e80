using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;

namespace Orchard.Engine.Physics;

/// <summary>
/// Keeps the physics library's table of candidate pairs small. The library makes it 16,384 slots and, every step,
/// reads every slot to find the pairs it must test; with the few dozen candidate pairs a level has, that read was a
/// quarter of the campaign's physics time. The table is cut to <see cref="Slots"/> slots when the world is made,
/// and again whenever the library has grown it for a burst of pairs and the burst has passed. The library itself
/// still grows the table as it fills (past half full), so no pair is ever lost.
/// </summary>
/// <remarks>
/// The table and its resize are internal to the library, reached by reflection on the pinned version. Should a
/// version no longer have them, <see cref="Supported"/> is false and the table is simply left as the library makes
/// it (slower, never wrong).
/// </remarks>
internal sealed class PairTable
{
    /// <summary>The size the table is cut to: room for 512 pairs before the library grows it.</summary>
    public const int Slots = 1024;

    // Cut back only at a quarter full or less, so a table at the edge does not flip between sizes.
    private const int CutAtPairs = Slots / 4;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? ResizeMethod = FindResize();

    private readonly DynamicTree _tree;

    // A trimmed, natively compiled build keeps the resize for this look-up; the field's type is the library's table.
    [DynamicDependency("Resize(System.Int32)", "Jitter2.Collision.PairHashSet", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The method looked up is kept by the dependency above; without it the look-up finds nothing and the table is left as the library makes it.")]
    private static MethodInfo? FindResize() =>
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    public PairTable(DynamicTree tree) => _tree = tree;

    /// <summary>Whether this version of the library has the table and resize the cut relies on.</summary>
    public static bool Supported => ResizeMethod is not null;

    /// <summary>
    /// Cuts the table back to <see cref="Slots"/> when it is larger and holds few enough pairs. Costs two field reads
    /// when there is nothing to do; never call it during a library step.
    /// </summary>
    public void Trim()
    {
        (int size, int count) = _tree.HashSetInfo;
        if (size <= Slots || count > CutAtPairs || ResizeMethod is null) return;
        object? pairs = PairsField!.GetValue(_tree);
        if (pairs is not null) ResizeMethod.Invoke(pairs, [Slots]);
    }
}
