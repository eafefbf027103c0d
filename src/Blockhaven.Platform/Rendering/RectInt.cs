namespace Blockhaven.Platform.Rendering;

/// <summary>A region of a texture in texels, x right and y down from the texture's top-left corner.</summary>
public readonly record struct RectInt(int x, int y, int width, int height);
