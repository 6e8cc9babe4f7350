using System.Collections;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Tweening;
using Pravok.Engine.UI;

/// <summary>
/// On-screen effects over the HUD: the celebration particles, and icons that fly from one point of the screen to
/// another (an item into its inventory slot, a coin into the money counter). Icons fly only while the layer is
/// shown; each lives for its flight and a short shrink.
/// </summary>
public class ScreenLayerUIEffects : ScreenBase<ScreenLayerUIEffects>
{
    private const string ICON_NAME = "ItemCollectEffect";
    private const float ICON_GROW_TIME = 0.1f;
    private const float ICON_SHRINK_TIME = 0.1f;
    private const float ICON_LINGER_TIME = 0.2f;

    [Serialized] internal ParticleSystem?[] celebrationParticles = Array.Empty<ParticleSystem?>();

    /// <summary>Plays (true) or stops (false) every celebration particle system.</summary>
    public void SetCelebrationParticles(bool enableEmission)
    {
        for (int i = 0; i < celebrationParticles.Length; i++)
        {
            var particles = celebrationParticles[i];
            if (particles == null) continue;
            if (enableEmission) particles.Play();
            else particles.Stop();
        }
    }

    /// <summary>
    /// Flies ceil(<paramref name="amount"/>) icons of <paramref name="sprite"/> between two fixed screen points,
    /// one every <paramref name="delay"/> s of game time. <paramref name="size"/> is not used.
    /// </summary>
    public void ItemCollectEffect(Sprite? sprite, Vector3 size, Vector2 screenPosStart, Vector2 screenPosEnd, float amount,
        float travelTime = 0.2f, float delay = 0.05f)
    {
        if (!CanFly()) return;
        if (!ToLayerPoint(screenPosStart, out var start) || !ToLayerPoint(screenPosEnd, out var end)) return;
        StartRoutine(FlyBetween(sprite, start, end, amount, travelTime, delay));
    }

    /// <summary>
    /// Flies ceil(<paramref name="amount"/>) icons of <paramref name="sprite"/> from <paramref name="t0"/> as
    /// <paramref name="cam0"/> sees it to <paramref name="t1"/> as <paramref name="cam1"/> sees it, both taken anew for
    /// each icon; a camera of none stands for an overlay canvas. Stops when either object is gone.
    /// <paramref name="size"/> is not used.
    /// </summary>
    public void ItemCollectEffect(Sprite? sprite, Vector3 size, Transform? t0, ICanvasCamera? cam0, Transform? t1, ICanvasCamera? cam1,
        float amount, float travelTime = 0.2f, float delay = 0.05f)
    {
        if (!CanFly() || t0 == null || t1 == null) return;
        StartRoutine(FlyFollowing(sprite, t0, cam0, t1, cam1, amount, travelTime, delay));
    }

    // A hidden layer has no screen to fly over (and cannot run routines).
    private bool CanFly() => IsActiveAndEnabled;

    private IEnumerator FlyBetween(Sprite? sprite, Vector3 start, Vector3 end, float amount, float travelTime, float delay)
    {
        for (int i = 0; i < amount; i++)
        {
            SpawnIcon(sprite, start, end, travelTime);
            yield return new WaitForSeconds(delay);
        }
    }

    private IEnumerator FlyFollowing(Sprite? sprite, Transform t0, ICanvasCamera? cam0, Transform t1, ICanvasCamera? cam1,
        float amount, float travelTime, float delay)
    {
        for (int i = 0; i < amount; i++)
        {
            if (t0 == null || t1 == null) yield break;
            if (ToLayerPoint(UiGeometry.WorldToScreenPoint(cam0, t0.Position), out var start) &&
                ToLayerPoint(UiGeometry.WorldToScreenPoint(cam1, t1.Position), out var end))
                SpawnIcon(sprite, start, end, travelTime);
            yield return new WaitForSeconds(delay);
        }
    }

    private bool ToLayerPoint(Vector2 screenPoint, out Vector3 worldPoint)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        return UiGeometry.ScreenPointToWorldPointInRectangle(rect, screenPoint, CanvasCameras.Of(SceneObject.GetComponentInParent<Canvas>(true)), out worldPoint);
    }

    private void SpawnIcon(Sprite? sprite, Vector3 start, Vector3 end, float travelTime)
    {
        var obj = new SceneObject(ICON_NAME);
        obj.Transform.SetParent(Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        // Drawn at the sprite's own size.
        if (sprite != null) rect.SizeDelta = sprite.Rect.size * (100f / sprite.PixelsPerUnit);

        var t = obj.Transform;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(Vector3.One, ICON_GROW_TIME);
        t.Position = start;
        Tween.Sequence()
            .Append(t.TweenMove(end, travelTime))
            .Append(t.TweenScale(Vector3.Zero, ICON_SHRINK_TIME))
            .SetTarget(t);
        Destroy(obj, travelTime + ICON_LINGER_TIME);
    }
}
