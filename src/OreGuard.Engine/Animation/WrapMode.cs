namespace OreGuard.Engine;

/// <summary>How a curve continues before its first key and after its last.</summary>
public enum WrapMode { Clamp, Loop, PingPong }
