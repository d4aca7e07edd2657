using System.Collections;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

public delegate void BlockDestroyedEventHandler(GameObject destroyed);
