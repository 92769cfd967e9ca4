using System.Collections;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The character's dead body: thrown up and back, or sunk, with its sprites flashing back from the flash colour;
/// a death by an enemy slows the whole game to a quarter while the flash lasts. It splashes into water.
/// </summary>
public class DeadPlayer : Behaviour
{
    public Rigidbody2D rbBody = null!;
    internal bool touchedWater;
    public Material[] flashMat = [];
    public float flashDuration;

    const float slowMotion = 0.25f;
    // The splash's foot (its ring sits just above it) at the water's visible surface line.
    const float splashHeight = -1f;

    public void ShowDeadPlayer() => Throw(slowDown: true);

    public void ShowDeadPlayerNoSlowDown() => Throw(slowDown: false);

    void Throw(bool slowDown)
    {
        if (touchedWater) return;
        rbBody.gravityScale = 4f;
        rbBody.drag = 1f;
        rbBody.transform.localRotation = Quaternion.Identity;
        rbBody.velocity = new Vector2(-4f, 10f);
        rbBody.angularVelocity = 575f;
        if (slowDown)
        {
            Time.timeScale = slowMotion;
            StartRoutine(FlashSlowMotion());
        }
        else StartRoutine(FlashPlain());
    }

    public void ShowDrownPlayer()
    {
        rbBody.gravityScale = 0.5f;
        rbBody.drag = 100f;
        rbBody.transform.localRotation = Quaternion.Identity;
        rbBody.velocity = new Vector2(1f, -3f);
        rbBody.angularVelocity = 300f;
    }

    public void ResetDeadPlayer() => touchedWater = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Composition.Tags.Water)) return;
        touchedWater = true;
        rbBody.gravityScale = 0.5f;
        rbBody.drag = 100f;
        var p = rbBody.transform.position;
        ObjectPooler.Instance?.SpawnFromPool(Composition.Effects.Splash, new Vector3(p.X, splashHeight, p.Z));
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.Splash);
    }

    public void SetFlashAmount(float flashAmount)
    {
        foreach (var m in flashMat) m.SetFloat(Material.FlashAmountID, flashAmount);
    }

    IEnumerator FlashSlowMotion()
    {
        float t = 0f;
        while (t < flashDuration)
        {
            t += Time.deltaTime;
            SetFlashAmount(1f - t / flashDuration);
            // Held on every step, so a time scale written elsewhere meanwhile lasts only until the next one.
            Time.timeScale = slowMotion;
            yield return null;
        }
        Time.timeScale = 1f;
        SetFlashAmount(0f);
    }

    IEnumerator FlashPlain()
    {
        float t = 0f;
        while (t < flashDuration)
        {
            t += Time.deltaTime;
            SetFlashAmount(1f - t / flashDuration);
            yield return null;
        }
        SetFlashAmount(0f);
    }
}
