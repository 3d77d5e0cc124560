/*
 * Ranks log severities in rising order; GameLog's console filter compares them with >=.
 */
namespace Gravelrun.Platform.Core;

public enum LogLevel { Debug, Info, Warning, Error }
