using Blockhaven.Platform.Prefs;

// Saves the store at args[0] in a loop, as the game's auto-save does, and prints each number once it is on disk,
// so a test can kill it at any moment and check what the disk kept.
var store = new PreferenceStore(args[0], Console.Error, exclusive: true);
for (int n = store.GetInt("n") + 1; ; n++)
{
    store.SetInt("n", n);
    // Large enough that a kill often lands inside a write.
    store.SetString("payload", StoreWriterText.For(n));
    store.FlushInBackground();
    store.WaitForWrites();
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}

/// <summary>The text saved with number n, which the test recomputes to check the file is whole.</summary>
public static class StoreWriterText
{
    public static string For(int n) => string.Create(200_000 + n % 1000, n, (span, k) => span.Fill((char)('a' + k % 26)));
}
