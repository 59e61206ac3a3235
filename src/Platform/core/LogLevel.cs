/*
 * Severities in rising numeric order, Debug (0) to Off (4).
 */
namespace Merla.Platform.Core;

public enum LogLevel { Debug, Info, Warning, Error, Off }
