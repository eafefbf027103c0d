/*
 * Three platforms code can tell apart; an unset value reads as Desktop, the zero member.
 */
namespace Blockhaven.Platform.Runtime;

public enum PlatformIdentity
{
    Desktop,
    Android,
    Ios,
}
