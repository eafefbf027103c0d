using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed class EatButton : Behaviour
{
    public void ButtonEat() { }
}

public sealed class DropButton : Behaviour
{
    public void ButtonDrop() { }
}

public sealed class MoreButton : Behaviour
{
    public void ButtonMore() { }
}
