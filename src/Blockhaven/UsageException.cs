namespace Blockhaven.Host;

/// <summary>A mistake of the person running the program: reported in one line, exit code 2, no stack trace.</summary>
public sealed class UsageException(string message) : Exception(message)
{
    public const int ExitCode = 2;
}
