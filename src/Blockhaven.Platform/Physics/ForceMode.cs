namespace Blockhaven.Platform.Physics;

public enum ForceMode
{
    /// <summary>A force acting for one physics step.</summary>
    Force,
    /// <summary>A change of momentum at once.</summary>
    Impulse,
}
