/*
 * Holds the rows of BlockKinds.All against everything derived from them: templates, items, display
 * names, colliders, save records and mining drops. One test saves and reloads a level with every
 * saved kind in it, another mines each kind in the same cell, and the last scans the source tree
 * for code that decides by a kind's name. Together they mean that a new row is tested without
 * being added here, unless it drops something other than itself.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Blockhaven.Game.Control;
using Blockhaven.Game.Tests.Play;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Control;

/// <summary>The kind table is the one place a kind is named: everything else is made from its rows.</summary>
public class BlockKindTests
{
    public static IEnumerable<object[]> Codes => BlockKinds.All.Select(k => new object[] { k.code });

    /// <summary>
    /// Decides whether a kind survives a save. The clone name of any other kind must resolve to
    /// UnknownCode.
    /// </summary>
    private static bool Saved(BlockKind k) => !k.itemOnly && k.form != RecordForm.NotSaved;

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_kind_gives_its_names_its_template_and_its_item(int code)
    {
        // One number serves as the index of the row, of the template and of the item, so the order
        // of the rows matters: a row out of its place fails here.
        var k = BlockKinds.All[code];
        var c = new GameFixture().controller;
        var template = c.blocksOri!.GetChild(code);
        Assert.Equal(k.templateName, template.name);
        Assert.Equal(code, B.KindOf(template));
        Assert.Equal(k.itemOnly ? k.name + "NULL" : k.name, B.TemplateNames[code]);
        Assert.Equal(k.displayName, DisplayNames.OfCode(code));
        Assert.Equal(k.displayName, DisplayNames.Of(k.name));
        Assert.Equal(k.displayName, DisplayNames.Of(k.templateName));
        Assert.Equal(Saved(k) ? code : B.UnknownCode, B.CodeOf(B.CloneName(code)));
        Assert.Equal(k.form, B.Form(code));
        Assert.Equal(k.itemOnly, B.IsItemOnly(code));
        Assert.Equal((byte)k.wall, BackWalls.GroundKind(code));
        // Collider settings are compared just for kinds that fill a cell; other shapes are not
        // held to a BoxCollider. An item-only kind must be a trigger even if it is not marked
        // passable.
        if (k.shape == KindShape.Cell)
        {
            var box = template.GetComponent<BoxCollider>()!;
            Assert.Equal(k.passable || k.itemOnly, box.isTrigger);
            Assert.Equal(k.friction, box.friction);
        }
        var clone = GameObject.Instantiate(template, Vector3.Zero);
        Assert.Equal(code, B.KindOf(clone));
        // A copy of a copy must keep its kind, so KindOf may not depend on the object coming
        // straight from a template.
        Assert.Equal(code, B.KindOf(GameObject.Instantiate(clone, Vector3.Zero)));
        Assert.Equal(k.displayName, BlockHover.NameOf(clone));

        var item = c.itemsOri!.GetChild(code);
        // An item is not a block: KindOf must not recognise it, and its identity lies in ItemInfo
        // instead.
        Assert.Equal(B.UnknownCode, B.KindOf(item));
        var info = item.GetComponent<ItemInfo>()!;
        Assert.Equal((k.name, code), (info.itemName, info.itemIndex));
    }

    [Fact]
    public void Every_saved_kind_comes_back_from_a_save_as_its_own_kind_at_its_place()
    {
        var f = EmptyLevel();
        var placed = new List<(int code, Vector2 at)>();
        foreach (var k in BlockKinds.All.Where(Saved))
        {
            // Columns stand 4.8 apart, three cells of 1.6, which leaves two empty cells between
            // kinds so that neighbours do not touch. Code 2, for example, stands at x 9.6, on a
            // stone at height 0.
            float x = k.code * 4.8f;
            Place(f, B.Stone, x, 0);
            Place(f, k.code, x, 1.6f);
            placed.Add((k.code, new Vector2(x, 1.6f)));
        }
        f.controller.SaveGame();
        var text = f.prefs.GetString("saveData");

        f.prefs.SetInt("globalLoaded", 1);
        var loaded = Continue(f.prefs);
        var world = loaded.controller.blocksCreated!.children.Where(o => !o.destroyed).ToList();
        foreach (var (code, at) in placed)
        {
            // Kind and place must both match. The supporting stones lie 1.6 lower, so they are not
            // mistaken for the stone under test; a count of 0 means a lost block and 2 a doubled
            // one.
            var back = world.Where(o => B.KindOf(o) == code && Vector2.Distance(new Vector2(o.position.X, o.position.Y), at) < 0.01f).ToList();
            Assert.True(back.Count == 1, $"{B.ItemNames[code]}: {back.Count} back; near: {string.Join(",", world.Where(o => Vector2.Distance(new Vector2(o.position.X, o.position.Y), at) < 2).Select(o => o.name + "@" + o.position + "#" + o.kind))}");
            Assert.Equal(B.CloneName(code), back[0].name);
        }
        loaded.controller.SaveGame();
        // Saving the loaded world must give the same text again, which also catches state that
        // came back changed on a block of the right kind and place.
        Assert.Equal(text, loaded.prefs.GetString("saveData"));
    }

    /// <summary>What mining a kind leaves, leaving out the chance drops of grass and dirt; null: mining leaves it standing.</summary>
    private static int[]? Yield(int code) => code switch
    {
        B.Grass => new[] { B.Dirt },
        B.Leaves => Array.Empty<int>(),
        B.Wheat or B.Carrot or B.Melon => new[] { code },
        _ when TouchControl.Minable(code) => new[] { code },
        _ => null,
    };

    [Fact]
    public void Every_kind_mined_drops_its_own_item_or_stays()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        float x = 3.2f, y = PlayWorld.SkyY;
        var at = new Vector2(x, y);
        foreach (var k in BlockKinds.All)
        {
            var block = w.Block(k.code, x, y);
            var before = w.ItemsNear(at, 0.5f);
            w.Click(at);
            // Chance drops are filtered out, except when the item is the mined kind itself: mining
            // sand still has to show sand. Distinct hides how many of an item fell.
            var drops = PlayWorld.Indices(w.ItemsNear(at, 0.5f).Except(before))
                .Where(i => i is not (B.Sand or B.Flint or B.Iron or B.Gold or B.Diamond or B.TreeBranch or B.Mushroom) || i == k.code)
                .Distinct().ToArray();
            // Null and an empty array differ: null demands that the block stands, while the empty
            // array for leaves demands that it breaks and yields nothing.
            var expected = Yield(k.code);
            if (expected == null)
            {
                Assert.False(block.destroyed, k.name);
                block.SetActive(false);
                GameObject.Destroy(block);
            }
            else
            {
                Assert.True(block.destroyed, k.name);
                Assert.Equal(expected, drops);
            }
            // The next kind goes into the same cell, so the leftovers are cleared within a wider
            // radius than the one counted, and a frame is run.
            foreach (var item in w.ItemsNear(at, 3f))
            {
                item.SetActive(false);
                GameObject.Destroy(item);
            }
            w.f.Frames(1);
        }
    }

    /// <summary>
    /// Five steps up from the build output: out of the framework folder, the configuration, bin,
    /// the test project and tests.
    /// </summary>
    private static readonly string SourceRoot = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src"));

    private static readonly HashSet<string> KindNames = BlockKinds.All.SelectMany(k => new[] { k.name, k.templateName }).Append("chicken").ToHashSet();

    // A literal that names a clone, and a literal compared with something (==, !=, is, or, case, a switch arm).
    private static readonly Regex CloneLiteral = new("\"([A-Za-z0-9]+)\\(Clone\\)\"");
    /// <summary>
    /// The first group catches a literal after the operator, as in == "dirt", the second a literal
    /// before it, as in "dirt" =&gt;. Only one of them is filled per match.
    /// </summary>
    private static readonly Regex Compared = new("(?:==|!=|\\bis|\\bor|\\bcase)\\s*\"([A-Za-z0-9]+)\"|\"([A-Za-z0-9]+)\"\\s*(?:==|!=|=>)");

    [Fact]
    public void No_source_outside_the_kind_table_names_a_kind_to_decide_by()
    {
        Assert.True(Directory.Exists(SourceRoot), SourceRoot);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(SourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || Path.GetFileName(file) == "BlockKinds.cs") continue;
            var lines = File.ReadAllLines(file);
            for (int n = 0; n < lines.Length; n++)
            {
                // A clone literal is reported whatever its name, whereas a compared literal counts
                // only if it is in KindNames, since other strings may be compared freely.
                foreach (Match m in CloneLiteral.Matches(lines[n])) found.Add($"{Path.GetFileName(file)}:{n + 1}: {m.Value}");
                foreach (Match m in Compared.Matches(lines[n]))
                {
                    string name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                    if (KindNames.Contains(name)) found.Add($"{Path.GetFileName(file)}:{n + 1}: {m.Value}");
                }
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
