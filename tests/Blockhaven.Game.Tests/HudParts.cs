using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests;

/// <summary>The parts of the interface as the builders hand them out, for tests that press or read them.</summary>
internal static class HudParts
{
    public static IReadOnlyList<GameObject> RecipeEntries(this GameObject panel) =>
        panel.GetComponent<StationView>()!.recipes.Select(r => r.gameObject).ToList();

    public static GameObject RecipeButton(this GameObject entry) => entry.GetComponent<RecipeView>()!.button!;
    public static GameObject RecipeCount(this GameObject entry) => entry.GetComponent<RecipeView>()!.count!.gameObject;
    public static GameObject RecipeTick(this GameObject entry) => entry.GetComponent<RecipeView>()!.ready!;
}
