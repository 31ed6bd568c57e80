using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>Paints the bow pictures a page shows (see <see cref="BowIcons"/>) each time it opens; those painted before cost nothing.</summary>
public sealed class BowPicturesOnOpen : Behaviour
{
    public int[] bows = [];

    protected override void OnActivate()
    {
        foreach (int bow in bows) BowIcons.For(bow);
    }
}
