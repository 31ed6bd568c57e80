using Orchard.Engine;

namespace Orchard.Progress;

/// <summary>
/// The loading scene's behaviour, as far as the result screens use it. The front end brings the
/// background load with its progress bar; it opens the scene named in <see cref="nextlevel"/>.
/// </summary>
public class Loading : Behaviour
{
    /// <summary>The scene the loading scene opens next; empty means the gameplay scene.</summary>
    public static string nextlevel = "";
}
