namespace Orchard.Engine.UI;

/// <summary>
/// Builds the usual UI objects in code: an object with a <see cref="UiRect"/> and the components the element needs.
/// Rectangles start at 100 × 100 reference pixels in the parent's centre; place them with the <see cref="UiRect"/> helpers.
/// </summary>
public static class UiFactory
{
    /// <summary>A root object in the active scene with a canvas that fills the window.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0)
    {
        SceneObject obj = world.CreateObject(name);
        obj.AddComponent<UiRect>().Stretch();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty UI object under <paramref name="parent"/> (a page, a group, a layout box).</summary>
    public static UiRect CreateRect(Transform parent, string name) => parent.Object.World.CreateObject(name, parent).AddComponent<UiRect>();

    public static UiImage CreateImage(Transform parent, string name, Color color, Picture? picture = null)
    {
        UiRect rect = CreateRect(parent, name);
        UiImage image = rect.Object.AddComponent<UiImage>();
        image.Color = color;
        image.Picture = picture;
        return image;
    }

    public static UiText CreateText(Transform parent, string name, string text, float fontSize = 28f)
    {
        UiRect rect = CreateRect(parent, name);
        UiText label = rect.Object.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A button whose own image is its touch area and shows its states; with a label, a text child stretched over it.</summary>
    public static UiButton CreateButton(Transform parent, string name, Color color, string? label = null, Picture? picture = null)
    {
        UiImage image = CreateImage(parent, name, color, picture);
        UiButton button = image.Object.AddComponent<UiButton>();
        button.TargetImage = image;
        if (label != null) CreateText(image.Transform, "Label", label).Rect!.Stretch();
        return button;
    }
}
