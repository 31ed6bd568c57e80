namespace Orchard.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers, floats and strings. Values are typed per key: reading a
/// key through another type gives the default. Every write is visible at once to every read, and kept (it
/// survives a kill of the process) when the call returns, unless it is made inside a group (<see cref="Group"/>),
/// which commits its writes together as it ends.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    /// <exception cref="SettingsWriteException">The value could not be stored.</exception>
    void SetInt(string key, int value);

    /// <exception cref="SettingsWriteException">The value could not be stored.</exception>
    void SetFloat(string key, float value);

    /// <exception cref="SettingsWriteException">The value could not be stored.</exception>
    void SetString(string key, string value);

    bool HasKey(string key);

    /// <exception cref="SettingsWriteException">The deletion could not be stored.</exception>
    void DeleteKey(string key);

    /// <exception cref="SettingsWriteException">The deletion could not be stored.</exception>
    void DeleteAll();

    /// <summary>
    /// Starts a group of writes that are committed as one: either all of them are in the file or none is, so a
    /// kill of the process never leaves half of what one event of the game wrote.
    /// </summary>
    /// <remarks>
    /// <para>
    /// Each write in the group is visible at once to every read, as outside a group; the file receives them all
    /// in one commit when the outermost group ends. A group opened inside another folds into it: only the end of
    /// the outermost one commits. Every write made on the store while a group is open belongs to the group,
    /// whichever code makes it.
    /// </para>
    /// <para>
    /// An exception thrown inside the group does not undo its writes: the game has already seen them, and the
    /// group commits them as it ends (a <c>using</c> block ends it on the way out). The group is the unit of
    /// durability, not a transaction the caller can roll back.
    /// </para>
    /// <para>Main thread, like every other member the game calls; a group is not per thread.</para>
    /// </remarks>
    /// <returns>The group; dispose it (with <c>using</c>) to end it.</returns>
    SettingsGroup Group();

    /// <summary>Ends the innermost open group; called by <see cref="SettingsGroup.Dispose"/>, not by game code.</summary>
    /// <exception cref="InvalidOperationException">No group is open.</exception>
    /// <exception cref="SettingsWriteException">The outermost group ended and its writes could not be stored.</exception>
    void EndGroup();

    /// <summary>Nothing is left to write (every change is committed when made); kept for callers that save explicitly.</summary>
    void Save();
}
