/*
 * Signature of BlockDestroyListener's event, which passes the object being destroyed.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

public delegate void BlockDestroyedEventHandler(GameObject destroyed);
