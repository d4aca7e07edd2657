using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A quick head that shoots its volley every cooldown at an enemy drawn from those in range,
/// without keeping a target.</summary>
public class ScatterShot : Repeater
{
    public override void MyUpdate()
    {
        if (timer <= 0f)
        {
            for (int i = enemies.Count - 1; i >= 0; i--)
                if (!enemies[i] || !enemies[i].IsAlive) enemies.RemoveAt(i);
            if (isShooting && enemies.Count > 0)
            {
                target = enemies[GameRandom.Range(0, enemies.Count)];
                Shoot();
                timer = Cd;
            }
            else
            {
                StopAI();
                UpdateManager.instance?.RemoveUpdate(this);
            }
        }
        timer -= Time.deltaTime;
    }
}
