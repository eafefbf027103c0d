/*
 * Damages a saved world text at random and loads each result into one running level, checking that
 * loading copes with it. The generator turns up to five edits into a text. The test stores it
 * under saveData, calls LoadGame and runs a frame, then reads the blocks back. Records that came
 * through the damage unchanged must be in the level, reported errors must fit one line, and
 * positions must be finite. The level, the store and the error writer are shared by all cases, so
 * the cases run one after another.
 */
using System.Globalization;
using Blockhaven.Game.Control;
using CsCheck;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>
/// Saved texts damaged at random, loaded into one running level again and again. BLOCKHAVEN_FUZZ_ITER sets
/// the number of cases (tests/fuzz runs 100,000 by hand).
/// </summary>
public class LoaderFuzzTests
{
    /// <summary>
    /// A missing, unparsable, zero or negative setting falls back to the suite's own count.
    /// </summary>
    private static long Iterations(long suite) =>
        long.TryParse(Environment.GetEnvironmentVariable("BLOCKHAVEN_FUZZ_ITER"), out long n) && n > 0 ? n : suite;

    /// <summary>
    /// Each record is distinct, so an undamaged piece can be recognised by comparing its text
    /// alone.
    /// </summary>
    private static readonly string[] World =
    {
        "1|0|0", "6|1.6|0", "2|3.2|0|1", "2|4.8|0|0", "37|6.4|1.6|1", "9|8|0", "1|9.6|0", "-1|4|3.2", "21|-1.6|0", "10|-3.2|1.6|1",
    };

    private const string Chest = "dirt|5|1/|0|0/GRASS|30|0/";

    private const string Alphabet = "|/-.,0123456789eE+NaIfinty \u001b\n";

    /// <summary>Characters changed, removed or inserted, and whole records copied, at random places.</summary>
    private static readonly Gen<string> Damaged =
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, 200], Gen.Int[0, Alphabet.Length - 1], Gen.Int[1, 12]).Array[0, 5].Select(edits =>
        {
            // Edits apply in turn to the same text, so a later one can hit what an earlier one
            // inserted or appended.
            var text = new System.Text.StringBuilder(string.Join("/", World));
            foreach (var (how, at, ch, length) in edits)
            {
                // The joined world has 93 characters, so a place of 150 is clamped to the end.
                // There an insert appends and a removal takes nothing, while a change is guarded
                // because no character stands at that index.
                int p = Math.Min(at, text.Length);
                switch (how)
                {
                    case 0 when p < text.Length: text[p] = Alphabet[ch]; break;
                    case 1: text.Remove(p, Math.Min(length, text.Length - p)); break;
                    case 2: text.Insert(p, new string(Alphabet[ch], length)); break;
                    // Here the character index picks the record instead: 23 % 10 copies the fourth
                    // one, "2|4.8|0|0".
                    case 3: text.Append('/').Append(World[ch % World.Length]); break;
                }
            }
            return text.ToString();
        });

    [Fact]
    public void Damaged_saved_text_never_breaks_loading_and_every_well_formed_record_loads()
    {
        var prefs = SavedGame(string.Join("/", World), chests: Chest);
        var f = Continue(prefs);
        var c = f.controller;
        var errors = new StringWriter();
        prefs.errors = errors;
        try
        {
            Damaged.Sample(text =>
            {
                prefs.SetString("saveData", text);
                // Emptied for each case, otherwise lines from earlier texts would count against
                // this one.
                errors.GetStringBuilder().Clear();
                c.LoadGame();
                f.Frames(1);
                var children = c.blocksCreated!.children.ToList();
                // A piece identical to a record as saved, the first of its kind, always comes back.
                foreach (string record in text.Split('/').Distinct().Where(r => World.Contains(r)))
                {
                    // Parsing cannot fail here, since the record equals one of World's and is
                    // written with invariant numbers.
                    string[] p = record.Split('|');
                    int code = int.Parse(p[0], CultureInfo.InvariantCulture);
                    float x = float.Parse(p[1], CultureInfo.InvariantCulture), y = float.Parse(p[2], CultureInfo.InvariantCulture);
                    string name = code == BlockCatalogue.ChickenCode ? "chicken(Clone)" : BlockCatalogue.TemplateNames[code] + "(Clone)";
                    // A chicken is matched by name alone; a block must also lie within 0.01 of its
                    // saved position.
                    Assert.True(children.Any(o => o.name == name && (code == BlockCatalogue.ChickenCode || MathF.Abs(o.position.X - x) < 0.01f && MathF.Abs(o.position.Y - y) < 0.01f)),
                        $"lost {record} from {text}");
                }
                // Whatever was skipped is told in one line, escaped.
                string told = errors.ToString();
                Assert.True(told.Count(ch => ch == '\n') <= 1, told);
                Assert.DoesNotContain('\u001b', told);
                Assert.All(children, o => Assert.True(float.IsFinite(o.position.X) && float.IsFinite(o.position.Y)));
            }, iter: Iterations(2000), threads: 1);
        }
        finally
        {
            prefs.errors = Console.Error;
        }
    }
}
