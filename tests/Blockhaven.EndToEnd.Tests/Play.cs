namespace Blockhaven.EndToEnd.Tests;

/// <summary>A short level played by script: walking, jumping, mining, a drag between slots, placing, a save and the wheel.</summary>
internal static class Play
{
    public const string Script = """
        wait 30
        key down Right
        wait 12
        key up Right
        wait 20
        click-world 1.6 6.4
        wait 10
        click-world 0 6.4
        wait 40
        # slot 1 to slot 2 of the short inventory
        mouse down 409 676
        wait 3
        mouse move 440 670
        wait 3
        mouse move 475 676
        wait 2
        mouse up 475 676
        wait 5
        key down 2
        key up 2
        wait 5
        right-click-world 1.6 8
        wait 10
        press SaveButton
        wait 5
        key down Left
        key down Up
        wait 20
        key up Up
        wait 10
        key up Left
        mouse wheel 1
        wait 30
        quit
        """;
}
