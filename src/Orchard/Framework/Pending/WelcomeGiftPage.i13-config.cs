using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>The welcome-gift page as far as the configuration reader asks whether it is showing.</summary>
public partial class WelcomeGiftPage : Behaviour
{
    public static WelcomeGiftPage? instance;
}
