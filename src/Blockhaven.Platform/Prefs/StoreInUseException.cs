namespace Blockhaven.Platform.Prefs;

/// <summary>Another running game holds the store's lock; this one must leave the store untouched.</summary>
public sealed class StoreInUseException(string path) : IOException($"the preferences at {path} are in use by another running game")
{
    public string path { get; } = path;
}
