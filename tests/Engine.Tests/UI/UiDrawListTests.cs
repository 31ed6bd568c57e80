/*
 * Checks the list that World.Ui.BuildDrawList gives a renderer: which graphics are in it, in what
 * order, and with what final values. The tests read it anew through the fixture after a change,
 * with no host step between, so layout, tint and alpha must be worked out while the list is built.
 * Components are set in reference pixels from the bottom left, whereas items hold window pixels
 * from the top left. At 1920 × 1080 the canvas scale is 1.5, so lengths grow by that factor and y
 * is turned over.
 */
using System.Numerics;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class UiDrawListTests
{
    [Fact]
    public void ItemsComeInPaintOrderAcrossCanvasesAndTheHierarchy()
    {
        using var ui = new UiFixture();
        Canvas top = UiFactory.CreateCanvas(ui.World, "Top", sortOrder: 5);
        // This image is created before A yet must come last: the canvas's sort order of 5 outranks
        // creation order.
        ui.Image("OnTop", new(0, 0), new(10, 10), top.Transform);
        UiImage a = ui.Image("A", new(0, 0), new(10, 10));
        ui.Image("A1", new(0, 0), new(10, 10), a.Transform);
        ui.Image("B", new(0, 0), new(10, 10));
        UiImage hidden = ui.Image("Hidden", new(0, 0), new(10, 10));
        // An inactive object gives no item, so “Hidden” is missing from the expected names.
        hidden.Object.SetActive(false);

        Assert.Equal(new[] { "A", "A1", "B", "OnTop" }, ui.DrawList().Select(i => i.Source.Object.Name));

        // A canvas inside another is drawn in place, its own sort order ignored; disabling it hides its subtree.
        Canvas nested = a.Object.AddComponent<Canvas>();
        nested.SortOrder = 100;
        Assert.Equal(new[] { "A", "A1", "B", "OnTop" }, ui.DrawList().Select(i => i.Source.Object.Name));
        nested.Enabled = false;
        Assert.Equal(new[] { "B", "OnTop" }, ui.DrawList().Select(i => i.Source.Object.Name));
    }

    [Fact]
    public void ImageItemsCarryTheirFillAndLooksInWindowPixels()
    {
        using var ui = new UiFixture(1920, 1080);
        UiImage bar = ui.Image("Loading", new(100, 50), new(400, 40));
        var picture = new Picture(4, 4);
        bar.Picture = picture;
        bar.Color = Color.Yellow;
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillOrigin = 1;
        bar.FillAmount = 0.35f;
        bar.CornerRadius = 8;
        bar.OutlineWidth = 2;
        bar.OutlineColor = Color.Red;

        UiDrawItem item = Assert.Single(ui.DrawList());
        Assert.Equal(UiDrawKind.Image, item.Kind);
        Assert.Same(picture, item.Picture);
        Assert.Equal(UiFillMethod.Horizontal, item.FillMethod);
        Assert.Equal(1, item.FillOrigin);
        Assert.Equal(0.35f, item.FillAmount);
        Assert.Equal(Color.Yellow, item.Color);
        // The corner radius and outline are lengths, so they scale too: 8 × 1.5 = 12 and 2 × 1.5 =
        // 3. FillAmount is a fraction and stays as set.
        Assert.Equal(12f, item.CornerRadius, 4);
        Assert.Equal(3f, item.OutlineWidth, 4);
        Assert.Equal(Color.Red, item.OutlineColor);
        // Origin top left: the bar's top edge is (50 + 40) × 1.5 pixels above the bottom.
        Assert.Equal(new Rect(150, 1080 - 135, 600, 60), item.Rect);

        bar.FillMethod = UiFillMethod.Radial360;
        // The item carries the amount clamped to 1, so a renderer gets no more than a full circle.
        bar.FillAmount = 1.7f;
        item = Assert.Single(ui.DrawList());
        Assert.Equal(UiFillMethod.Radial360, item.FillMethod);
        Assert.Equal(1f, item.FillAmount);
    }

    [Fact]
    public void CanvasGroupsMultiplyTheirAlphaDownTheHierarchy()
    {
        using var ui = new UiFixture();
        UiRect page = UiFactory.CreateRect(ui.Root, "Page").Stretch();
        page.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiRect inner = UiFactory.CreateRect(page.Transform, "Inner").Stretch();
        CanvasGroup innerGroup = inner.Object.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        UiImage image = ui.Image("Dim", new(0, 0), new(10, 10), inner.Transform);
        image.Color = new Color(1, 1, 1, 0.8f);

        // The image's own alpha joins the product: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, Assert.Single(ui.DrawList()).Color.A, 5);
        innerGroup.Alpha = 0f;
        // An image that is fully transparent is left out of the list altogether, not added with
        // zero alpha.
        Assert.Empty(ui.DrawList());
    }

    [Fact]
    public void ScaleAndAspectAreAppliedBeforeTheRendererSeesTheRect()
    {
        using var ui = new UiFixture();
        UiImage icon = ui.Image("Icon", new(100, 100), new(200, 100));
        // A 4 × 8 picture is half as wide as it is tall, so in the 200 × 100 rect it is drawn 50 ×
        // 100 and centred: x = 100 + (200 − 50) / 2 = 175.
        icon.Picture = new Picture(4, 2 * 4);
        icon.PreserveAspect = true;
        icon.Rect!.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(175, 720 - 200, 50, 100), Assert.Single(ui.DrawList()).Rect);

        icon.Transform.LocalScale = new Vector3(2, 2, 1); // a punch about the bottom-left pivot
        // The pivot stays at (100, 100). The picture's offset of 75 from it doubles to 150, hence
        // x = 250, and the top edge is now 100 + 200 = 300 above the bottom.
        Assert.Equal(new Rect(250, 720 - 300, 100, 200), Assert.Single(ui.DrawList()).Rect);

        icon.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        UiDrawItem spun = Assert.Single(ui.DrawList());
        // Rotation isn't worked into the rect; the item passes the angle and the point to turn
        // about. That point is in top-left coordinates as well: 720 − 100 = 620.
        Assert.Equal(90f, spun.Rotation, 3);
        Assert.Equal(new Vector2(100, 620), spun.RotationPivot);
    }

    [Fact]
    public void TextItemsCarryTheirStringsAndScaledSizes()
    {
        using var ui = new UiFixture(1920, 1080);
        UiText score = UiFactory.CreateText(ui.Root, "Score", "Score: 120", fontSize: 30);
        score.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(300, 60), new Vector2(10, 10));
        score.Alignment = UiAlignment.MiddleRight;
        score.Bold = true;
        score.Color = Color.Green;
        score.OutlineWidth = 2;
        score.ShadowOffset = new Vector2(2, 3);
        UiFactory.CreateText(ui.Root, "Empty", "");

        UiDrawItem item = Assert.Single(ui.DrawList());
        Assert.Equal(UiDrawKind.Text, item.Kind);
        Assert.Equal("Score: 120", item.Text);
        Assert.Equal(45f, item.FontSize, 4);
        Assert.Equal(UiAlignment.MiddleRight, item.Alignment);
        Assert.True(item.Bold);
        // WordWrap was not set above, so this pins its default, which the best-fit test has to
        // switch off.
        Assert.True(item.WordWrap);
        Assert.Equal(Color.Green, item.Color);
        Assert.Equal(3f, item.OutlineWidth, 4);
        // The offset is scaled by 1.5 on both axes and keeps its signs.
        Assert.Equal(new Vector2(3f, 4.5f), item.ShadowOffset);
        // Size 300 × 60 becomes 450 × 90 and the margin of 10 becomes 15, measured from the right
        // and the top edge.
        Assert.Equal(new Rect(1920 - 15 - 450, 15, 450, 90), item.Rect);

        score.Text = "Level 7";
        Assert.Equal("Level 7", Assert.Single(ui.DrawList()).Text);
    }

    [Fact]
    public void BestFitShrinksTextUntilItFits()
    {
        using var ui = new UiFixture();
        UiText title = UiFactory.CreateText(ui.Root, "Title", "Well done", fontSize: 80);
        title.Rect!.Centre(new Vector2(180, 50));
        title.BestFit = true;
        title.BestFitMinSize = 10;
        title.BestFitMaxSize = 60;
        // Without wrapping the text is measured as one line. At size 40 it is 9 × 0.5 × 40 = 180
        // wide, just the width of the rect, and 48 tall, which leaves room in 50.
        title.WordWrap = false;
        // The headless measure gives 9 × 0.5 × size wide and 1.2 × size tall: width limits it to 40.
        Assert.Equal(40f, Assert.Single(ui.DrawList()).FontSize);

        title.Text = "Well done, that was a perfect shot";
        title.BestFitMinSize = 25;
        // The 34 characters would need a size near 180 / 17 = 10.6 to fit. The minimum of 25 wins,
        // so the text runs over its rect.
        Assert.Equal(25f, Assert.Single(ui.DrawList()).FontSize);
    }
}
