namespace Orchard.Platform;

/// <summary>
/// Short messages to the player, shown over everything for about two seconds and never in the way of a touch;
/// messages that come while one is showing wait their turn.
/// </summary>
public interface IToastService
{
    /// <summary>Queues <paramref name="message"/>. Call it from the main thread.</summary>
    void Show(string message);
}
