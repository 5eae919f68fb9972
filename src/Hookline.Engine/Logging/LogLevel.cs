/*
 * Sorts log messages by severity; Logger folds repeats except at Debug.
 */
namespace Hookline.Engine.Logging;

public enum LogLevel
{
    Debug,
    Warning,
    Error,
}
