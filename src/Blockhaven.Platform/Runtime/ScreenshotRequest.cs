namespace Blockhaven.Platform.Runtime;

/// <summary>
/// A picture of the window the game wants saved to a file. The host that can draw takes it and calls
/// Answer with null on success or with what went wrong; a host without a window answers with why not.
/// </summary>
public sealed class ScreenshotRequest
{
    private readonly Action<string?> _answer;

    public ScreenshotRequest(string path, Action<string?> answer)
    {
        this.path = path;
        _answer = answer;
    }

    public string path { get; }
    public bool answered { get; private set; }

    public void Answer(string? problem)
    {
        if (answered) return;
        answered = true;
        _answer(problem);
    }
}
