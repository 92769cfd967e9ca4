using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Debris: throws its pieces outward with random speeds, spins and sizes, after putting each back where it started.
/// The pieces then fly under the physics and stay wherever they land until the next throw.
/// </summary>
public class ObjectExploder : Behaviour
{
    public GameObject[] explodeObjects = [];
    public Vector3[] initialPositions = [];
    public Vector2 minSpeed, maxSpeed;
    public float maxAngleVel, minAngleVel;
    public float maxSize, minSize;
    public bool isThreeD;

    protected override void Update()
    {
        // A developer shortcut, kept in every build: throw the debris again to look at it.
        if (Input.GetKeyDown(Key.E)) Explode();
    }

    public void Explode()
    {
        ResetObject();
        for (int i = 0; i < explodeObjects.Length; i++)
        {
            float vx = Random.Range(minSpeed.X, maxSpeed.X);
            float vy = Random.Range(minSpeed.Y, maxSpeed.Y);
            var piece = explodeObjects[i];
            piece.SetActive(true);
            float w = Random.Range(minAngleVel, maxAngleVel);
            if (isThreeD)
            {
                if (piece.GetComponent<Rigidbody3D>() is { } body)
                {
                    body.velocity = new Vector3(vx, 0f, vy);
                    body.angularVelocity = new Vector3(w, -w, w);
                }
            }
            else if (piece.GetComponent<Rigidbody2D>() is { } body)
            {
                body.velocity = new Vector2(vx, vy);
                body.angularVelocity = w;
            }
        }
    }

    void ResetObject()
    {
        for (int i = 0; i < explodeObjects.Length; i++)
        {
            var piece = explodeObjects[i];
            if (isThreeD)
            {
                if (piece.GetComponent<Rigidbody3D>() is { } body)
                {
                    body.velocity = Vector3.Zero;
                    body.angularVelocity = Vector3.Zero;
                }
            }
            else if (piece.GetComponent<Rigidbody2D>() is { } body)
            {
                body.velocity = Vector2.Zero;
                body.angularVelocity = 0f;
            }
            var t = piece.transform;
            t.localRotation = Quaternion.Identity;
            float s = Random.Range(minSize, maxSize);
            t.localScale = new Vector3(s, s, s);
            t.localPosition = initialPositions[i];
        }
    }
}
