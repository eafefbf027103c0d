/*
 * Stages of a touch; InputFrame drops Ended and Canceled touches at the next BeginFrame.
 */
namespace Blockhaven.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
