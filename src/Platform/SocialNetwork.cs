namespace Orchard.Platform;

/// <summary>
/// The social network's client: initialisation, login with read permissions, logout and sharing a link. Every
/// answer comes on the main thread, later (never inside the call that asked for it).
/// </summary>
public interface ISocialNetwork
{
    /// <summary>The client finished initialising and can be used.</summary>
    bool IsInitialized { get; }

    /// <summary>A player is logged in.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Starts initialising; <paramref name="onInit"/> follows whether or not it worked (test <see cref="IsInitialized"/>), <paramref name="onHideGame"/> whenever the client's own screens hide or show the game.</summary>
    void Init(Action onInit, Action<bool> onHideGame);

    /// <summary>Reports that the game was opened.</summary>
    void ActivateApp();

    /// <summary>Asks the player to log in and grant <paramref name="permissions"/>.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    void LogOut();

    /// <summary>Asks the player to share <paramref name="link"/>; <paramref name="picture"/> may be null.</summary>
    void ShareLink(string link, string title, string description, string? picture, Action<SocialShareResult> callback);
}

/// <summary>A login's answer: logged in with the player's id and the permissions granted, or cancelled, or failed with an error.</summary>
public sealed record SocialLoginResult(bool LoggedIn, bool Cancelled, string? Error, string? UserId, IReadOnlyList<string> GrantedPermissions);

/// <summary>A share's answer: cancelled, failed with an error, or posted (with the post's id when the network gives one).</summary>
public sealed record SocialShareResult(bool Cancelled, string? Error, string? PostId);
