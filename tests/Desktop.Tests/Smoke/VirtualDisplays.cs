namespace Orchard.Desktop.Tests.Smoke;

/// <summary>
/// The tests that start the game on a virtual display run one at a time: xvfb-run picks a free display number by
/// looking, so two started together may pick the same one and one of them finds no display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualDisplays
{
    public const string Name = "virtual displays";
}
