namespace Blokari.Core;

/// <summary>One cell's data: its place on the board and its colour (−1 once the block is removed).</summary>
public sealed class BlockInfo
{
    /// <summary>Column, 0 (left) to 9 (right).</summary>
    public int posX;

    /// <summary>Row, 0 (top) to 9 (bottom); blocks fall toward row 9.</summary>
    public int posY;

    /// <summary>−1 for an empty cell, otherwise 0 or 1: the index of the level's block picture.</summary>
    public int spriteIndex;

    public BlockInfo() { }

    public BlockInfo(int posX, int posY, int spriteIndex)
    {
        this.posX = posX;
        this.posY = posY;
        this.spriteIndex = spriteIndex;
    }

    public BlockInfo Clone() => new(posX, posY, spriteIndex);

    public override string ToString() => $"({posX},{posY})={spriteIndex}";
}
