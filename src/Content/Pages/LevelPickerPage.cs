/*
 * Builds the level picker as a hidden page: a dimmed backdrop, a panel, a grid of numbered buttons
 * with padlocks, and a button that buys all levels. Build works in one pass: it creates the
 * controls and collects buttons and padlocks in two arrays, hands both arrays to a LevelSelection
 * component, then wires the clicks to that component. Index i in either array stands for level i +
 * 1, so the two must be filled in step. Choosing and closing are left to the returned
 * LevelSelection; the class itself holds only layout constants.
 */
using System.Globalization;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The level picker of the gameplay scene's HUD: 44 numbered buttons in an 11 × 4 grid, a lock on each level not
/// reached yet, a back control and the unlock-all-levels buy button with its saved price. Controls:
/// "LevelPickerPage/Panel/Grid/Level7", "LevelPickerPage/Panel/Back", "LevelPickerPage/Panel/UnlockAllLevels".
/// </summary>
public static class LevelPickerPage
{
    public static readonly Vector2 PanelSize = new(1040f, 660f);
    private const int Columns = 11;
    private static readonly Vector2 Cell = new(84f, 84f);
    private static readonly Vector2 Pitch = new(90f, 96f);

    /// <summary>Builds the page under <paramref name="parent"/>, inactive; the menu's levels button opens it.</summary>
    public static LevelSelection Build(Transform parent)
    {
        UiRect rect = UiFactory.CreateRect(parent, "LevelPickerPage").Stretch();
        SceneObject page = rect.Object;
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "Panel", PanelSize);
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "CHOOSE A LEVEL", new Vector2(520f, 60f), new Vector2(0f, 285f), 46f, bold: true, color: PageStyle.Gold);
        UiButton back = PageStyle.Button(p, "Back", PageStyle.Red, "BACK", new Vector2(140f, 60f), new Vector2(-430f, 285f));

        UiRect grid = UiFactory.CreateRect(p, "Grid").Centre(new Vector2(Columns * Pitch.X, 4 * Pitch.Y), new Vector2(0f, 20f));
        var buttons = new UiButton[LevelSelection.LevelCount];
        var locks = new SceneObject?[LevelSelection.LevelCount];
        for (int i = 0; i < buttons.Length; i++)
        {
            int level = i + 1;
            int col = i % Columns, row = i / Columns;
            // Offsets run from the grid's centre with y growing upwards: level 1 (column 0, row 0)
            // lands at (-450, 144) and level 44 (column 10, row 3) at (450, -144).
            var offset = new Vector2((col - ((Columns - 1) / 2f)) * Pitch.X, (1.5f - row) * Pitch.Y);
            UiButton button = PageStyle.Button(grid.Transform, "Level" + level.ToString(CultureInfo.InvariantCulture), PageStyle.Card, level.ToString(CultureInfo.InvariantCulture), Cell, offset, 32f);
            UiImage padlock = PageStyle.Icon(button.Transform, "Lock", PageIcons.Lock, new Vector2(34f, 34f), new Vector2(26f, -26f));
            padlock.RaycastTarget = false;
            buttons[i] = button;
            locks[i] = padlock.Object;
        }

        UiButton buyAll = PageStyle.Button(p, "UnlockAllLevels", PageStyle.Gold, null, new Vector2(360f, 84f), new Vector2(0f, -272f));
        PageStyle.Label(buyAll.Transform, "Label", "UNLOCK ALL LEVELS", new Vector2(340f, 34f), new Vector2(0f, 14f), 26f, bold: true, color: PageStyle.PanelFill);
        UiText price = PageStyle.Label(buyAll.Transform, "Price", "BUY", new Vector2(340f, 28f), new Vector2(0f, -20f), 24f, color: PageStyle.PanelFill);
        buyAll.Object.AddComponent(new BuyItem { Index = PurchasePages.AllLevelsIndex, inAppCategory = InAppCategory.NonConsumable, PriceTxt = price });

        var picker = new LevelSelection { levelButtons = buttons, lockImgs = locks };
        page.AddComponent(picker);
        for (int i = 0; i < buttons.Length; i++)
        {
            // Each handler needs its own copy of the number. The loop has a single i, so a handler
            // that captured i would see the value left after the loop, whichever button was
            // pressed.
            int level = i + 1;
            buttons[i].OnClick += () => picker.Choose(level);
        }
        back.OnClick += picker.Close;
        // Hidden last, once the component and the click handlers are in place, so opening the page
        // takes no more wiring.
        page.SetActive(false);
        return picker;
    }
}
