namespace Ghostlane.Platform;

/// <summary>Something an interface canvas draws over its object's <see cref="UiRect"/>; with <see cref="HitTarget"/> on it takes touches and stops them reaching what lies behind.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether a touch on this graphic counts as a touch on the interface.</summary>
    public bool HitTarget = true;

    [NonSerialized] private UiRect? m_Rect;

    /// <summary>Whether drawing it under groups of the given alpha could change a pixel: a colour whose alpha rounds to nothing cannot.</summary>
    public virtual bool Shows(float groupAlpha) => Color.A * groupAlpha * 255 >= 0.5f;

    /// <summary>The rectangle on the same object; none when the object has no rectangle.</summary>
    public UiRect? Rect
    {
        get
        {
            if (m_Rect == null || m_Rect.SceneObject != SceneObject || !Objects.Exists(m_Rect)) m_Rect = SceneObject?.GetComponent<UiRect>();
            return m_Rect;
        }
    }
}
