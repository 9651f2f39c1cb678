namespace Blokari.Core;

/// <summary>Makes the 100 cells of a new board: the fixed tutorial board, or a random one with 60 % of colour 1.</summary>
public static class BoardGenerator
{
    /// <summary>The tutorial board, one colour digit per cell in cell order; its first group is cells 0, 1 and 2.</summary>
    public const string GuidePanelInfo =
        "1110001110000111011011100011100001110110111000111000011101101110001110000111011011100011100001110110";

    /// <summary>Out of 100: the chance that a random block takes colour 1.</summary>
    public const int ColorOnePercent = 60;

    /// <summary>Refills <paramref name="infos"/> with the board: the tutorial board until it is finished.</summary>
    public static void ResetInfo(List<BlockInfo> infos, bool hasFinishGuide, Random random)
    {
        infos.Clear();
        for (int y = 0; y < BoardRules.Size; y++)
            for (int x = 0; x < BoardRules.Size; x++)
            {
                int color = hasFinishGuide
                    ? random.Next(0, 100) < ColorOnePercent ? 1 : 0
                    : GuidePanelInfo[x + y * BoardRules.Size] - '0';
                infos.Add(new BlockInfo(x, y, color));
            }
    }
}
