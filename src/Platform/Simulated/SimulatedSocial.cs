/*
 * Answers the game's login and share requests without a real network. The action posted by Init
 * must have run before a login or a link share can succeed; both go through Ask, which picks a
 * forced failure, a forced cancel or a SocialDialogPage and brings the result back through Later.
 * The share class takes a separate path: Find hands out a ShareClass, whose CallStatic opens a
 * ShareSheetPage at once or throws. That path needs no Init and reports trouble as an
 * ActivityBridgeException inside the call.
 */
using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The social network and the platform's share class on the desktop, registered as <see cref="ISocialNetwork"/> and
/// <see cref="IActivityBridge"/>. Login and link sharing are dialogs in the window over the paused game; the share
/// class's calls open a share sheet with "Copy link" (the system clipboard, when the host gave one) and the link
/// opened in the browser. The knobs make the client fail to initialise, every dialog answer cancelled or failed, and
/// the share class missing or failing. Every outcome is one log line; every answer comes on the main thread, later.
/// </summary>
public sealed class SimulatedSocial : ISocialNetwork, IActivityBridge
{
    public const string InitKnob = "social.init";
    public const string CancelKnob = "social.cancel";
    public const string FailKnob = "social.fail";
    public const string ActivityKnob = "social.activity";
    public const string ActivityFailKnob = "social.activity.fail";

    /// <summary>The one platform class with share calls.</summary>
    public const string ShareClassName = "com.zarvo.webviewhandler.WebViewActivity";

    public const string PlayerId = "sim-player-1";

    private readonly World _world;
    private readonly SimKnobs _knobs;
    /// <summary>
    /// Counts the accepted shares of this instance: the first gives sim-post-1, and a cancelled or
    /// failed one uses no number.
    /// </summary>
    private int _posts;

    public SimulatedSocial(World world, SimKnobs knobs)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(knobs);
        _world = world;
        _knobs = knobs;
        DeclareKnobs(knobs);
    }

    /// <summary>Where the share sheet of a plain share ("shareIt") takes its link from.</summary>
    public Func<string> ShareItLinkSource { get; set; } = static () => "";

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn { get; private set; }

    public static void DeclareKnobs(SimKnobs knobs)
    {
        ArgumentNullException.ThrowIfNull(knobs);
        knobs.Declare(InitKnob, "true", "false: the social network's client never finishes initialising");
        knobs.Declare(CancelKnob, "false", "true: every social login and share answers cancelled, without a dialog");
        knobs.Declare(FailKnob, "false", "true: every social login and share fails with an error, without a dialog");
        knobs.Declare(ActivityKnob, "true", "false: the platform's share class is missing (shares fail inside the bridge)");
        knobs.Declare(ActivityFailKnob, "false", "true: the platform's share class fails inside each call");
    }

    /// <summary>Registers a stand-in for <paramref name="world"/> as both services.</summary>
    public static SimulatedSocial Install(World world, SimKnobs knobs)
    {
        var social = new SimulatedSocial(world, knobs);
        world.Services.Set<ISocialNetwork>(social);
        world.Services.Set<IActivityBridge>(social);
        world.Services.Set(social);
        return social;
    }

    /// <summary>
    /// Posting lets the game's call return before its callback runs, so the caller can finish its
    /// own set-up first.
    /// </summary>
    private void Later(Action answer) => _world.MainThread.Post(answer);

    private void Outcome(string line) => _world.Log.Info("------- social: " + line);

    public void Init(Action onInit, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInit);
        // onInit runs whether the knob allowed the start or not, so the caller learns the result
        // from IsInitialized. A second Init reads the knob again and can turn the flag back to
        // false.
        Later(() =>
        {
            IsInitialized = _knobs.GetBool(InitKnob, true);
            Outcome(IsInitialized ? "initialised" : "not initialised");
            onInit();
        });
    }

    public void ActivateApp() => Outcome("app activated");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        string asked = string.Join(", ", permissions);
        // An accepted login grants every permission asked for. Cancel and error leave IsLoggedIn
        // as it was, so an earlier login outlives a failed second one.
        Ask("login", $"{_world.Application.ProductName} would like your {asked}", "Log in", ok =>
        {
            if (ok)
            {
                IsLoggedIn = true;
                Outcome($"logged in as {PlayerId} ({asked})");
                callback(new SocialLoginResult(true, false, null, PlayerId, [.. permissions]));
            }
            else
            {
                Outcome("login cancelled");
                callback(new SocialLoginResult(false, true, null, null, []));
            }
        }, error => callback(new SocialLoginResult(false, false, error, null, [])));
    }

    public void LogOut()
    {
        IsLoggedIn = false;
        Outcome("logged out");
    }

    public void ShareLink(string link, string title, string description, string? picture, Action<SocialShareResult> callback)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(callback);
        Ask("share", "Post this link?\n" + link, "Post", ok =>
        {
            if (ok)
            {
                string post = "sim-post-" + (++_posts);
                Outcome($"shared {link} as {post}");
                callback(new SocialShareResult(false, null, post));
            }
            else
            {
                Outcome("share cancelled");
                callback(new SocialShareResult(true, null, null));
            }
        }, error => callback(new SocialShareResult(false, error, null)));
    }

    /// <summary>The dialog, or the answer the knobs force (not initialised, cancelled, failed), always later.</summary>
    private void Ask(string what, string text, string accept, Action<bool> answered, Action<string> failed)
    {
        // The checks run in a fixed order and the first that applies decides: not initialised,
        // then fail, then cancel. With both the fail and the cancel knob true, the answer is the
        // error.
        if (!IsInitialized)
        {
            Later(() =>
            {
                Outcome($"{what} failed: not initialised");
                failed("The social network is not initialised");
            });
            return;
        }
        if (_knobs.GetBool(FailKnob, false))
        {
            Later(() =>
            {
                Outcome($"{what} failed");
                failed("The social network could not be reached");
            });
            return;
        }
        if (_knobs.GetBool(CancelKnob, false))
        {
            Later(() => answered(false));
            return;
        }
        var dialog = new SocialDialogPage(what == "login" ? "Log in" : "Share", text, accept);
        // Set before the page opens, so no answer can come without a receiver. The player's choice
        // is posted as well, which keeps the dialog's own input handling apart from the game's
        // callback.
        dialog.Answered = ok => Later(() => answered(ok));
        _world.Overlays.Open(dialog);
    }

    public IActivityClass Find(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        // Both tests are made when the class is looked up: an object handed out earlier keeps
        // working after the knob turns false. The comparison is case-sensitive and needs the full
        // class name.
        if (!_knobs.GetBool(ActivityKnob, true) || className != ShareClassName)
        {
            Outcome($"class {className} missing");
            throw new ActivityBridgeException("ClassNotFoundException: " + className);
        }
        return new ShareClass(this);
    }

    private void OpenSheet(string link)
    {
        // Looked up for each sheet, so a clipboard registered after Install is found; a null is
        // passed on to the page.
        IClipboard? clipboard = _world.Services.Get<IClipboard>();
        _world.Overlays.Open(new ShareSheetPage(link, clipboard));
        Outcome("share sheet for " + link);
    }

    private sealed class ShareClass(SimulatedSocial owner) : IActivityClass
    {
        private bool _released;

        public void CallStatic(string method, params object[] args)
        {
            // A released object throws before any knob is read. The failure knob comes next, so it
            // hides even a wrong method name.
            ObjectDisposedException.ThrowIf(_released, this);
            if (owner._knobs.GetBool(ActivityFailKnob, false))
            {
                owner.Outcome($"{method} failed inside the share class");
                throw new ActivityBridgeException($"{method}: the share class failed");
            }
            switch (method)
            {
                // The match needs the name, the argument count and the argument type together.
                // FBShare with one int falls to the default branch and reports 1 argument; shareIt
                // requires an int, but the link does not depend on its value.
                case "FBShare" when args is [string link]:
                    owner.OpenSheet(link);
                    break;
                case "shareIt" when args is [int]:
                    owner.OpenSheet(owner.ShareItLinkSource());
                    break;
                default:
                    owner.Outcome($"no method {method}/{args.Length}");
                    throw new ActivityBridgeException($"NoSuchMethodError: {method} with {args.Length} argument(s)");
            }
        }

        /// <summary>
        /// Stops further calls through this object; a sheet that is already open stays.
        /// </summary>
        public void Dispose() => _released = true;
    }
}
