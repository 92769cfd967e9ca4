using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// A small walker that patrols its stretch of ground, turning where the ground ends and at walls or other walkers.
/// The character decides on contact whether it is stomped or strikes.
/// </summary>
public class EnemyControl : Behaviour
{
    // Scene settings; the signs of the speed and of the origins' x change as the walker turns.
    public float moveSpeed;
    public Vector2 boxCastSize;
    public Vector3 boxCastOrigin;
    public Vector2 wallCasSize;
    public Vector3 wallCastOrigin;

    int platformLayerMask;

    const float hitEffectOffset = 0.644f;
    const float hitEffectHeight = 0.725f;

    Animator animator => GetComponent<Animator>()!;

    public void PlaceEnemy(int dir)
    {
        platformLayerMask = Physics2D.GetMask("Ground", "Enemy");
        animator.Play("EnemyRun", 0, Random.Range(0f, 1f));
        enabled = true;
        transform.localScale = new Vector3(1f, 1f, 1f);
        if (moveSpeed < 0f) Mirror();
        if (dir < 0)
        {
            Mirror();
            transform.localScale = new Vector3(-1f, 1f, 1f);
        }
    }

    public void PlaceTutorialEnemy()
    {
        transform.localScale = new Vector3(1f, 1f, 1f);
        animator.Play("EnemyStand", 0, 0f);
        enabled = false;
    }

    protected override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X - moveSpeed * Time.deltaTime, p.Y, p.Z);
        if (!isGrounded()) TurnAround();
        if (HitWall()) TurnAround();
    }

    void TurnAround()
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        Mirror();
    }

    /// <summary>Walking direction and the boxes' sides flip together.</summary>
    void Mirror()
    {
        moveSpeed = -moveSpeed;
        boxCastOrigin.X = -boxCastOrigin.X;
        wallCastOrigin.X = -wallCastOrigin.X;
    }

    bool isGrounded() => Overlaps(boxCastOrigin, boxCastSize);

    bool HitWall() => Overlaps(wallCastOrigin, wallCasSize);

    bool Overlaps(Vector3 origin, Vector2 size)
    {
        var p = transform.position;
        var centre = new Vector2(p.X + origin.X, p.Y + origin.Y);
        return Physics2D.OverlapBox(centre, size, 0f, platformLayerMask) != null;
    }

    public void KillEnemy()
    {
        animator.Play("EnemyDie", 0, 0f);
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.Squish);
        UIGame.instance?.EnemyKilled();
    }

    /// <summary>Called by the end of the dying animation.</summary>
    public void EndKill()
    {
        ObjectPooler.Instance?.SpawnFromPool(Composition.Effects.EnemyDie, transform.position);
        SceneControl.instance?.ctrlCam?.CamShake(Composition.GameTuning.enemyKillShake);
        gameObject.SetActive(false);
    }

    public void HitPlayer(int dir)
    {
        float offset;
        if (dir < 0)
        {
            transform.localScale = new Vector3(1f, 1f, 1f);
            offset = -hitEffectOffset;
        }
        else
        {
            transform.localScale = new Vector3(-1f, 1f, 1f);
            offset = hitEffectOffset;
        }
        var p = transform.position;
        ObjectPooler.Instance?.SpawnFromPool(Composition.Effects.Hit, new Vector3(p.X + offset, p.Y + hitEffectHeight, p.Z));
        animator.Play("EnemyHit", 0, 0f);
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.EnemyHit);
        enabled = false;
    }
}
