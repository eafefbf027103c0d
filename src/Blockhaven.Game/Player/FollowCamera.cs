using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Keeps the camera on the player with a lag, moves the far background and tints the sky by the hour.</summary>
public sealed class FollowCamera : Behaviour
{
    public Camera? cam;
    public GameObject? player;
    public GameObject? sky;
    public float distX;
    public float distY;
    public float bgDiff;
    public float h;
    public float s;
    public float v;
}
