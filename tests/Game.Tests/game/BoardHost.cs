/*
 * Builds a real game board on a headless host so that tests can set its colours, tap cells and
 * step time without a window. The constructor prepares the stored data first and creates the board
 * last. Tests then usually call SetBoard, Tap and Settle in that order and read the outcome
 * through Colors or Cell. Disposing it disposes the underlying MainThread.
 */
using System.Numerics;
using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Prefs;

namespace Blokari.Game.Tests.game;

/// <summary>A headless game screen holding only the board, with stored data initialised and a seeded board.</summary>
internal sealed class BoardHost : IDisposable
{
    public const float Frame = HeadlessHost.DefaultFrameSeconds;

    private readonly MainThread _main;

    public BoardHost(bool guideFinished = true, int seed = 1, Action? beforeBoard = null)
    {
        _main = new MainThread();
        // Runs before the board exists, so a recorder started here also catches the events raised
        // while the board is created.
        beforeBoard?.Invoke();
        MainThread.ConfigureAes();
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        // The flag must be set before the board is created, because it decides between a random
        // board and the tutorial. False leaves the value that GameData.Init produced.
        if (guideFinished) GameData.HasFinishGuide = true;
        var canvas = new GameObject(World, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.transform.sizeDelta = new Vector2(1080, 1920);
        canvas.transform.anchoredPosition = new Vector2(540, 960);
        Board = GameBoard.Create(canvas.transform, Vector2.Zero, new Random(seed));
        Host.StepFrames(3);
    }

    public HeadlessHost Host => _main.Host;
    public MainThread Main => _main;
    public World World => Host.World;
    public GameController Board { get; }
    public float Now => World.Time.time;

    public BlockItem Cell(int x, int y) => Board.GetPuzzleItem(x, y)!;

    public int[] Colors() => Board.SnapshotColors().ToArray();

    /// <summary>Dresses the board with the given colours (−1 empty), keeping the level's pictures.</summary>
    public void SetBoard(int[] colors)
    {
        // Colours are in cell order, row by row from the top, ten to a row.
        for (int i = 0; i < colors.Length; i++) Board.gamePanelInfos[i].spriteIndex = colors[i];
        Board.RefreshPanel(false);
        Host.Step();
    }

    public void Tap(int x, int y) => Board.OnBlockClick(Cell(x, y));

    public bool Settled => !Board.AnyBlockMoving() && !Board.IsWaitingForBlocks;

    /// <summary>Steps frames until no cell moves and no wait runs; returns the seconds it took.</summary>
    public float Settle(float limitSeconds = 10f)
    {
        float start = Now;
        Host.Step();
        while (!Settled)
        {
            // The limit is measured in game time, so a board that keeps moving fails the test
            // instead of looping on.
            Assert.True(Now - start < limitSeconds, "the board did not settle");
            Host.Step();
        }
        return Now - start;
    }

    public void Dispose() => _main.Dispose();
}
