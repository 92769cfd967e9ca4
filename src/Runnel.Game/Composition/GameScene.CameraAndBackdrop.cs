using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The camera and what stands behind and in front of the level: the sky, the parallax hills and clouds, the water, the grass strip.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        public void BuildCameraAndBackdrop()
        {
            var camObject = scene.CreateObject("Main Camera");
            var cam = camObject.AddComponent<Camera>();
            cam.backgroundColor = new Color(0.56f, 0.82f, 0.97f);
            camObject.transform.localPosition = GameTuning.camOffset;
            cam.orthographicSize = 8f;
            var control = camObject.AddComponent<CameraControl>();
            control.cam = cam;
            control.camTransform = camObject.transform;
            control.camOffset = GameTuning.camOffset;
            control.smoothTime = GameTuning.camSmoothTime;
            control.dampingSpeed = GameTuning.camDampingSpeed;
            control.shakeMagnitude = GameTuning.camShakeMagnitude;
            control.liftBand = GameTuning.camLiftBand;
            control.liftSmoothTime = GameTuning.camLiftSmoothTime;
            control.liftEdgeMargin = GameTuning.camLiftEdgeMargin;
            control.liftGroundMargin = GameTuning.camLiftGroundMargin;
            control.targetHalfHeight = GameTuning.playerRadius;
            parts.camera = cam;
            parts.cameraControl = control;

            // The sky rides with the camera, scaled by the camera to cover the view.
            var sky = Sprite("Sky", SpriteNames.BgSky, Vector3.Zero, "Background", -100, camObject.transform);
            sky.transform.localPosition = new Vector3(0, 0, 10f);
            // Sized for a 9:16 view until the camera sizes it to the screen at set-up.
            var skySize = sky.sprite!.size;
            sky.transform.localScale = new Vector3(2f * 8f * 9f / 16f / skySize.X, 2f * 8f / skySize.Y, 1f);
            control.backgroundSprite = sky.transform;

            // Parallax layers: far hills, the clouds (layer 1, hung from the top of the view), near hills, the water.
            var hillsFar = Tiled("HillsFar", SpriteNames.BgHillsFar, new Vector3(0, -0.6f, 0), "Background", -40);
            var clouds = Tiled("Clouds", SpriteNames.BgClouds, new Vector3(0, 9f, 0), "Background", -50);
            var hillsNear = Tiled("HillsNear", SpriteNames.BgHillsNear, new Vector3(0, -1.2f, 0), "Background", -30);
            var water = Tiled("Water", SpriteNames.Water, new Vector3(0, GameTuning.waterSurface, 0), "Foreground", 0);
            water.size = new Vector2(water.sprite!.size.X, 4f);
            water.gameObject.tag = Tags.Water;
            water.gameObject.layer = scene.physics.NameToLayer(LayerWater);
            var waterTrigger = water.gameObject.AddComponent<BoxCollider2D>();
            waterTrigger.isTrigger = true;
            waterTrigger.size = new Vector2(4f * GameTuning.widestSceneWidth, 4f);
            waterTrigger.offset = new Vector2(0, -GameTuning.waterTriggerDepth - 2f);
            // The bobbing surface: a band as wide as three of the widest views, drawn over the still water.
            var slosher = Sprite("WaterSurface", SpriteNames.Water, Vector3.Zero, "Foreground", 1, water.transform);
            slosher.drawMode = SpriteDrawMode.Tiled;
            slosher.size = new Vector2(3 * GameTuning.widestSceneWidth + 4, 4f);

            var parallax = scene.CreateObject("Parallax").AddComponent<Parallax>();
            parallax.backgrounds = [hillsFar.transform, clouds.transform, hillsNear.transform, water.transform];
            parallax.paralaxSpeed = [0.85f, 0.95f, 0.6f, 1f];
            parallax.camTransform = camObject.transform;
            parallax.waterSlosher = slosher.transform;
            parts.parallax = parallax;
            parts.water = water.gameObject;

            // The foreground strip: three 10-unit tiles, stepped along by the camera.
            var fg = Sprite("Foreground", SpriteNames.Foreground, new Vector3(0, -3.5f, 0), "Foreground", 10);
            fg.drawMode = SpriteDrawMode.Tiled;
            fg.size = new Vector2(3 * GameTuning.foregroundTile, fg.sprite!.size.Y);
            control.foreGround = fg.transform;
        }
    }
}
