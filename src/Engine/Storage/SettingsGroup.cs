namespace Orchard.Engine.Storage;

/// <summary>
/// An open group of settings writes, from <see cref="ISettingsStore.Group"/>; disposing it ends the group.
/// Use it with <c>using</c>, once: <c>using (store.Group()) { store.SetInt(…); store.SetInt(…); }</c>.
/// </summary>
/// <remarks>Disposing a copy of the same group a second time ends an enclosing group early; do not.</remarks>
public readonly struct SettingsGroup : IDisposable
{
    private readonly ISettingsStore? _store;

    /// <summary>A group that ends on <paramref name="store"/>; for implementations of <see cref="ISettingsStore.Group"/>, after they opened it.</summary>
    public SettingsGroup(ISettingsStore store) => _store = store;

    /// <summary>Ends the group; the outermost group commits every write made in it as one.</summary>
    /// <exception cref="SettingsWriteException">The store could not commit the group (see the store's own rules).</exception>
    public void Dispose() => _store?.EndGroup();
}
