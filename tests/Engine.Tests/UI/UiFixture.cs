using System.Numerics;
using Orchard.Engine.Hosting;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

/// <summary>A headless world with one canvas, and builders for the small UI scenes the tests need.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(makeCurrent: false);
        Host.World.Screen.Width = width;
        Host.World.Screen.Height = height;
        Canvas = UiFactory.CreateCanvas(World, "Canvas");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>An image of <paramref name="size"/> reference pixels whose bottom-left corner is at <paramref name="bottomLeft"/> on the canvas.</summary>
    public UiImage Image(string name, Vector2 bottomLeft, Vector2 size, Transform? parent = null)
    {
        UiImage image = UiFactory.CreateImage(parent ?? Root, name, Color.White);
        image.Rect!.AnchorTo(UiAlignment.BottomLeft, size, bottomLeft);
        return image;
    }

    public UiButton Button(string name, Vector2 bottomLeft, Vector2 size, Transform? parent = null)
    {
        UiButton button = UiFactory.CreateButton(parent ?? Root, name, Color.White);
        button.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomLeft, size, bottomLeft);
        return button;
    }

    public List<UiDrawItem> DrawList()
    {
        var list = new List<UiDrawItem>();
        World.Ui.BuildDrawList(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
