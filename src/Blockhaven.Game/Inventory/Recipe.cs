namespace Blockhaven.Game;

/// <summary>One recipe: the product with its count, and the parallel requirement arrays.</summary>
public sealed record Recipe(string createName, int createIndex, int createSize, string[] requirementsName, int[] requirementsIndex, int[] requirementsValue)
{
    public CraftInventoryInfo ToInfo() => new()
    {
        createName = createName,
        createIndex = createIndex,
        createSize = createSize,
        requirementsName = (string[])requirementsName.Clone(),
        requirementsIndex = (int[])requirementsIndex.Clone(),
        requirementsValue = (int[])requirementsValue.Clone(),
    };
}
