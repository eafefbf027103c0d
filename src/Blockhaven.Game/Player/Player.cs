using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The player: walking, jumping, ladders and animation; health, damage and contacts.</summary>
public sealed class Player : Behaviour
{
    public Joystick? joy;
    public bool move;
    public bool left;
    public bool right;
    public bool grounded = true;
    public int groundedCounter;
    public bool sleep;
    public bool canMoveAnim = true;
    public bool canStayAnim = true;
    public bool canJump1Anim = true;
    public bool canJump2Anim = true;

    public float health = 100;
    public GameObject? chestCol;
    public GameObject? craftingCol;
    public GameObject? furnaceCol;
    public GameObject? bedCol;
    public GameObject? ladderCol;

    public void GoRight() { }
    public void GoLeft() { }
    public void StopGo(string side) { }
    public void Jump() { }
    public void CalculateHealth() { }
    public void AddHealth(float plus) { }
    public void MinusHealth(float minus) { }
    public void MinusHealthWithJump(float minus, float jumpVelocity, Collision coll) { }
    public void MinusHealthWithJump(float minus, float jumpVelocity, Collider collider) { }
}
