namespace Gunfray.Engine;

/// <summary>
/// A function that fills a fresh, not yet live object (its components, children and values). The object
/// wakes only after the template returns, so every component's Awake sees the whole object.
/// </summary>
public delegate void Template(SceneObject obj);
