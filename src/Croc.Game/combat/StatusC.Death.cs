using Croc.Platform;

namespace Croc.Game;

public partial class StatusC
{
    /// <summary>
    /// Runs the death steps: sets <see cref="dead"/>, sends <see cref="sendMsgWhenDead"/>, shuts the creature down
    /// by its tag, and puts the corpse in its place. It does not look at <see cref="dead"/> first, so instant
    /// kills call it directly without touching <see cref="health"/>.
    /// </summary>
    public void Death()
    {
        dead = true;
        if (!string.IsNullOrEmpty(sendMsgWhenDead)) GameObject.SendMessage(sendMsgWhenDead);

        string tag = GameObject.Tag;
        if (tag == "Player") PlayerDeath();
        else if (tag == "Ally") AllyDeath();
        else if (tag == "Enemy") EnemyDeath();

        if (deathBody != null && !GameObject.IsDestroyed)
        {
            Instantiate(deathBody, Transform.Position, Transform.Rotation);
            Destroy(GameObject);
        }
    }

    private void FindSceneServices()
    {
    }

    private void PlayerDeath()
    {
    }

    private void AllyDeath()
    {
    }

    private void EnemyDeath()
    {
        Enabled = false;
    }
}
