using System.Numerics;
using Raylib_cs;

namespace Blockhaven.Host;

/// <summary>One textured rectangle as the renderer drew it (a texture id of 0: a plain filled rectangle), for replaying in a bench.</summary>
public readonly record struct DrawnQuad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint);
