/*
 * Log severity; Log.Write prints Log to standard output, the others to standard error.
 */
namespace OreGuard.Engine;

public enum LogLevel { Log, Warning, Error }
