using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

/// <summary>
/// A world's save walks its folder's children in order, so removing children (which leaves holes to close later)
/// must keep the survivors in the order they were added, whatever is read or added in between.
/// </summary>
public class ChildOrderTests
{
    // Steps: "destroy N" (at the end of the frame), "away N" (moved out), "back N" (moved in again, so last),
    // "clone N" (a copy added under the folder, last), "clear" (every child destroyed at once), "read" (the list read
    // mid-frame), "frame".
    public static TheoryData<string> Scripts => new()
    {
        "destroy 0; frame",
        "destroy 9; frame",
        "destroy 4; destroy 5; frame",
        "destroy 1; destroy 3; destroy 5; destroy 7; destroy 9; frame; destroy 0; frame",
        "away 2; away 8; read; back 2",
        "away 9; back 9; away 0; back 0",
        "destroy 3; frame; clone 6; read; destroy 6; frame",
        "away 4; read; destroy 5; clone 2; frame; back 4; read",
        "away 3; destroy 0; destroy 1; destroy 2; destroy 4; destroy 5; destroy 6; destroy 7; destroy 8; destroy 9; frame; back 3",
        "away 1; away 2; away 3; back 3; back 1; destroy 8; frame; clone 1; back 2",
        "destroy 2; away 5; clear; read; back 5; clone 5; frame",
        "away 7; destroy 4; read; clear; frame; back 7",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Removing_children_keeps_the_order_of_the_rest(string script)
    {
        var f = new SceneFixture();
        var folder = new GameObject("folder");
        var byName = new Dictionary<string, GameObject>();
        var model = new List<GameObject>();
        var dying = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            var c = new GameObject(i.ToString(), folder) { localPosition = new Vector3(i, 0, 0) };
            byName[c.name] = c;
            model.Add(c);
        }

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            var target = words.Length > 1 ? byName[words[1]] : null;
            switch (words[0])
            {
                case "destroy": GameObject.Destroy(target); dying.Add(target!); break;
                case "away": target!.SetParent(null); model.Remove(target); break;
                case "back": target!.SetParent(folder); model.Add(target); break;
                case "clone":
                    var copy = GameObject.Instantiate(target!, new Vector3(20, 0, 0), folder);
                    model.Add(copy);
                    break;
                case "read": Assert.Equal(model, Children(folder)); break;
                case "clear":
                    var gone = model.ToList();
                    folder.DestroyChildrenNow();
                    model.Clear();
                    Assert.All(gone, g => Assert.False(GameObject.IsAlive(g)));
                    break;
                case "frame":
                    f.Frames(1);
                    foreach (var d in dying) model.Remove(d);
                    dying.Clear();
                    break;
            }
        }
        Assert.Equal(model, Children(folder));
        Assert.Equal(model, folder.children);
        for (int i = 0; i < model.Count; i++) Assert.Same(folder, model[i].parent);
    }

    private static List<GameObject> Children(GameObject o)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < o.childCount; i++) list.Add(o.GetChild(i));
        return list;
    }
}
