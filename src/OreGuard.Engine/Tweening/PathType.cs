using System.Numerics;

namespace OreGuard.Engine.Tweening;

public enum PathType { Linear, CatmullRom }
