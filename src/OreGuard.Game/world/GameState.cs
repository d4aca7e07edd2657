/*
 * The run's phase, held in GameController.gameState; each world reset returns it to Main.
 */
namespace OreGuard.Game;

public enum GameState { Main = 0, Loading = 1, Playing = 2 }
