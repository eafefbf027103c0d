using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The parts of a slot frame the game redraws: its picture and its count.</summary>
public sealed class SlotView : Behaviour
{
    public UiImage? icon;
    public UiText? count;
}

/// <summary>The parts of a recipe's entry: the button showing the product, the makeable count and the tick.</summary>
public sealed class RecipeView : Behaviour
{
    public GameObject? button;
    public UiText? count;
    public GameObject? ready;
}

/// <summary>A station's panel: its recipe entries in order and, for the furnace, the fuel counter.</summary>
public sealed class StationView : Behaviour
{
    public RecipeView[] recipes = Array.Empty<RecipeView>();
    public UiImage? coalIcon;
    public UiText? coalCount;
}

/// <summary>The requirement tooltip's background and its slots, each with its count.</summary>
public sealed class TooltipView : Behaviour
{
    public GameObject? background;
    public GameObject[] slots = Array.Empty<GameObject>();
    public WorldText[] counts = Array.Empty<WorldText>();
}
