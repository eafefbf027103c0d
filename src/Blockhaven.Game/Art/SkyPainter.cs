namespace Blockhaven.Game.Art;
internal static class SkyPainter { public static void AddAll(SpriteSet set) { } }
