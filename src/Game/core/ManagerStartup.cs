using Engine.Core;

namespace Vantor;

/// <summary>How the persistent managers come to exist at start-up.</summary>
public static class ManagerStartup
{
    /// <summary>Makes an object with the manager on it; the manager's Awake makes it persistent and keeps it single.</summary>
    public static T Create<T>(string objectName) where T : Component, new()
    {
        var go = new GameObject(objectName);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The one-instance rule of a manager, the first thing its Awake does: with no other live instance this one becomes
    /// it (and, when persistent, outlives scene loads); a later one destroys its own object and gets false, and its Awake
    /// stops there. A manager that went without clearing the field does not block its successor.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self, bool persistent = true) where T : Component
    {
        if (instance != null && instance != self && Component.IsAlive(instance))
        {
            GameObject.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        if (persistent) GameObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }

    /// <summary>
    /// Takes a manager already in the loaded scene (also an inactive one) and names its object, or else
    /// instantiates the template and names the copy. Null, with a logged error, when the template is missing.
    /// </summary>
    public static GameObject? AdoptOrInstantiate<T>(string objectName, string templatePath) where T : class
    {
        if (World.FindObjectOfType<T>(includeInactive: true) is Component existing)
        {
            existing.GameObject.Name = objectName;
            return existing.GameObject;
        }
        var made = GameObject.Instantiate(templatePath);
        if (made == null) return null;
        made.Name = objectName;
        return made;
    }
}
