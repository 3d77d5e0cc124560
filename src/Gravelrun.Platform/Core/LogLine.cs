/*
 * Pairs a log message with its level as an immutable value, equal by content.
 */
namespace Gravelrun.Platform.Core;

public readonly record struct LogLine(LogLevel Level, string Message);
