/*
 * Plays random short games and checks that two engines running at the same time do not disturb
 * each other. Play builds a world from a seed, feeds it a list of moves and returns the final
 * state as text. The test first plays both games one after the other, then again on two threads,
 * and compares the texts. This rests on Play being repeatable: the same seed and moves must give
 * the same text. Input goes through static calls that name no engine, so state shared between
 * threads would show up as a difference.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using CsCheck;

namespace Blockhaven.Game.Tests.Control;

/// <summary>Two games in one process: each engine keeps its own clock, input, window and game state.</summary>
public class TwoEngineTests
{
    private enum Move { Left, Right, Jump, Click, Wait, Slot }

    /// <summary>
    /// World seeds run from 1 to 1000, with 4 to 10 moves, each carrying an argument from 0 to 7
    /// that the move reads in its own way.
    /// </summary>
    private static readonly Gen<(int seed, (Move move, int arg)[] moves)> Runs =
        Gen.Select(Gen.Int[1, 1000], Gen.Select(Gen.Enum<Move>(), Gen.Int[0, 7]).Array[4, 10]);

    /// <summary>A generated world played through the moves; the game's state as --dump-state writes it.</summary>
    private static string Play(int seed, (Move move, int arg)[] moves)
    {
        var f = new GameFixture(worldSeed: seed);
        var notifications = new List<string>();
        f.game.notificationShown += notifications.Add;
        f.Frames(30);
        foreach (var (move, arg) in moves)
        {
            switch (move)
            {
                // The key goes down in one frame and up in a later one, so the player walks for
                // the 8 + arg frames between. Without the release the key would stay held into the
                // next move.
                case Move.Left: f.Frames(1, () => InputState.KeyDown(Key.Left)); f.Frames(8 + arg); f.Frames(1, () => InputState.KeyUp(Key.Left)); break;
                case Move.Right: f.Frames(1, () => InputState.KeyDown(Key.Right)); f.Frames(8 + arg); f.Frames(1, () => InputState.KeyUp(Key.Right)); break;
                case Move.Jump: f.Frames(1, () => InputState.KeyDown(Key.Up)); f.Frames(3); f.Frames(1, () => InputState.KeyUp(Key.Up)); break;
                // arg % 3 - 1 picks the column to the left, below or to the right: 5 gives 2 - 1 =
                // 1, so the click lands 1.6 to the right and 1.6 below the player.
                case Move.Click: f.ClickWorld(new Vector2(f.player.position.X + 1.6f * (arg % 3 - 1), f.player.position.Y - 1.6f)); break;
                // Arguments 0 to 7 become the digit keys 1 to 8.
                case Move.Slot: f.Frames(1, () => InputState.KeyDown(Key.Digit1 + arg)); f.Frames(1, () => InputState.KeyUp(Key.Digit1 + arg)); break;
                default: f.Frames(5 + arg * 3); break;
            }
        }
        f.Frames(20);
        return f.game.DumpState(notifications);
    }

    [Fact]
    public void Two_engines_on_two_threads_each_reach_the_state_they_reach_alone()
    {
        Runs.Sample(run =>
        {
            // Derives the second seed from the first and keeps it within 1 to 1000: seed 1 gives
            // 20 % 1000 + 1 = 21. A failing run can then be repeated from its own values alone.
            var other = (run.seed * 7 + 13) % 1000 + 1;
            var reversed = run.moves.Reverse().ToArray();
            string aloneA = Play(run.seed, run.moves), aloneB = Play(other, reversed);

            string? sideA = null, sideB = null;
            // An exception that escapes a thread would end the whole test process, so it is kept
            // here and checked after both threads are done.
            Exception? failure = null;
            // Holds each thread until the other has arrived, so that the two games overlap and do
            // not simply run in turn.
            using var start = new Barrier(2);
            var threads = new[]
            {
                new Thread(() => { try { start.SignalAndWait(); sideA = Play(run.seed, run.moves); } catch (Exception e) { failure = e; } }),
                new Thread(() => { try { start.SignalAndWait(); sideB = Play(other, reversed); } catch (Exception e) { failure = e; } }),
            };
            foreach (var t in threads) t.Start();
            // Both results are written by the other threads and may be read only after these
            // joins.
            foreach (var t in threads) t.Join();

            Assert.Null(failure);
            Assert.Equal(aloneA, sideA);
            Assert.Equal(aloneB, sideB);
        }, iter: 3, threads: 1);
    }
}
