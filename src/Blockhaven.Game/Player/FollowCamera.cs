/*
 * Eases the main camera toward the player, moves the sky object by a share of the camera's
 * position, and colours the backdrop veil and the camera's background by the hour. Start finds the
 * camera and veil and notes whether this is the level scene. Update then sets the view and follows
 * only in that scene, but tints in any scene that has a camera.
 */
using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Keeps the camera on the player with a lag, moves the far background and tints the sky by the hour.</summary>
public sealed class FollowCamera : Behaviour
{
    public const float FollowRateX = 3f;
    public const float FollowRateY = 5f;
    public const float HeightAbovePlayer = 0.75f;
    public const float BackgroundFactor = 0.8f;

    public Camera? cam;
    public GameObject? player;
    public GameObject? sky;
    public float distX;
    public float distY;
    public float bgDiff;
    public float h;
    public float s;
    public float v;

    private SpriteRenderer? _backdrop;
    private bool _follows;

    protected override void Start()
    {
        cam = Camera.main;
        _follows = gameObject.scene.name == Controller.LevelSceneName;
        if (cam != null && cam.gameObject.Child(Scenes.Backdrop.VeilName) is { } veil) _backdrop = veil.GetComponent<SpriteRenderer>();
        if (_follows) ApplyView(cam);
    }

    protected override void Update()
    {
        if (cam == null) return;
        if (_follows)
        {
            ApplyView(cam);
            if (player != null) Follow(GameTime.deltaTime);
        }
        Tint();
    }

    /// <summary>
    /// The game's view on the desktop: up to the host's world scale, then the player's zoom. The phones and the
    /// menu keep the reference view.
    /// </summary>
    public static void ApplyView(Camera? camera)
    {
        if (camera == null || Application.isMobile) return;
        camera.scaleLimit = Screen.worldScaleLimit;
        camera.zoom = GameSettings.current.zoom / 100f;
    }

    private void Follow(float dt)
    {
        var camObject = cam!.gameObject;
        var c = camObject.position;
        var p = player!.position;
        // A step is a share of the remaining gap, so the camera slows as it closes in: at 60
        // frames a second a 2-unit gap moves it 0.05 * 2 = 0.1.
        distX = dt * FollowRateX * (c.X - p.X);
        distY = dt * FollowRateY * (c.Y - p.Y - HeightAbovePlayer);
        var moved = new Vector3(c.X - distX, c.Y - distY, -10);
        camObject.position = moved;
        // At 0.8 of the camera's position the sky seems far off: with the camera at x 10 it stands
        // at 8.
        if (sky != null) sky.position = new Vector3(BackgroundFactor * moved.X, BackgroundFactor * moved.Y, 0);
    }

    private void Tint()
    {
        if (_backdrop == null) return;
        float d = MathF.Abs(Controller.time - 12);
        // Stays 1 until about 5.9 hours from noon, is 0.9 at 6 hours, and bottoms out at 0.15 from
        // about 6.9.
        bgDiff = Math.Clamp(6 - 0.85f * d, 0.15f, 1f);
        Color.RGBToHSV(_backdrop.color, out h, out s, out v);
        // Hue and saturation follow the hour at once; brightness closes a hundredth of its gap per
        // frame, with the veil's own colour carrying it between frames.
        var tint = Color.HSVToRGB(0.56f + d / 500, 0.79f - d / 50, v + (bgDiff - v) / 100, hdr: true).WithAlpha(1);
        _backdrop.color = tint;
        cam!.backgroundColor = tint;
    }
}
