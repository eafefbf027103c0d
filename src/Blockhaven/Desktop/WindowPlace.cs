namespace Blockhaven.Host;

/// <summary>The window's size and position on the desktop, and whether it covers its monitor.</summary>
public readonly record struct WindowPlace(int x, int y, int width, int height, bool fullScreen = false);
