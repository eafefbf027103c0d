using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>One recipe button of the crafting or furnace panel.</summary>
public sealed class CraftInventoryInfo : Behaviour
{
    public string[] requirementsName = Array.Empty<string>();
    public int[] requirementsValue = Array.Empty<int>();
    public int[] requirementsIndex = Array.Empty<int>();
    public string createName = "";
    public int createSize;
    public int createIndex;
    public bool over;

    public void CraftButton() { }
    public void FurnaceButton() { }
}
