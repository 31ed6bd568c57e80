using System.CommandLine;
using Orchard.Content;
using Orchard.Desktop.Hosting;
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Game;

namespace Orchard.Desktop.Cli;

/// <summary>
/// "store show WHAT": the game with its framework in the window, and once the menu is up one of the purchase pages
/// over it, to look at them (and take a picture with --screenshot): the store's payment sheet for every bow, the
/// unlock-all-levels or unlock-all-bows pop-up (plain offer, or the discount offer with --discount), or the level
/// picker. The --sim knobs apply.
/// </summary>
public static class StoreCommands
{
    private static readonly string[] Pages = ["sheet", "levels", "upgrades", "picker"];

    public static Command Create(GameCommandLine cli)
    {
        ArgumentNullException.ThrowIfNull(cli);
        var what = new Argument<string>("page") { Description = "sheet, levels, upgrades or picker." };
        what.AcceptOnlyFromAmong(Pages);
        var discount = new Option<bool>("--discount") { Description = "Show the pop-up's discount offer instead of its plain one." };
        var show = new Command("show", "Show a purchase page over the game's menu in the window.") { what, discount };
        show.SetAction(parse =>
        {
            GameOptions options = cli.ReadOptions(parse);
            using GameHost host = GameHost.Create(options);
            ContentRoot.RegisterScenes(host.World, framework: true);
            host.World.AddSystem(new ShowLoop(host.World, parse.GetValue(what)!, parse.GetValue(discount)));
            return host.Run();
        });
        return new Command("store", "Look at the purchase pages.") { show };
    }

    private sealed class ShowLoop(World world, string page, bool discount) : IWorldSystem
    {
        private bool _shown;

        void IWorldSystem.BeforeRender()
        {
            if (_shown || GameHud._instance is not { MenuPage.ActiveInHierarchy: true } hud) return;
            if (InAppController.instance is not { } store || !store.IsInitialized()) return;
            _shown = true;
            MenuAdPage.instance?.Close();
            world.Log.Info("store show " + page);
            switch (page)
            {
                case "sheet":
                    store.BuyProductID(store.UnlockAllUpgradesIndex, true, null);
                    break;
                case "levels" when LevelsInAppPage.instance is { } levels:
                    levels.IsShowDiscountPop = discount;
                    levels.Open();
                    break;
                case "upgrades" when UpgradesInAppPage.instance is { } upgrades:
                    upgrades.IsShowDiscountPop = discount;
                    upgrades.Open();
                    break;
                case "picker":
                    hud.ShowLevelSelection();
                    break;
            }
        }
    }
}
