namespace Vantor;

/// <summary>The character's head shapes.</summary>
public enum HeadType { brain = 0, rectangle = 1, circle = 2, capsule = 3 }

/// <summary>The character's hairdos.</summary>
public enum HairType { none = 0, piggy = 1, mustache = 2, baby = 3 }

/// <summary>The character's bodies.</summary>
public enum BodyType { none = 0, small = 1, medium = 2, tall = 3 }

/// <summary>An outfit: head, hair and body. Shared by reference between the game state and its readers.</summary>
[Serializable]
public class BodyParts
{
    public HairType hairType;
    public BodyType bodyType;
    public HeadType headType;

    /// <summary>The default outfit: a bare brain without hair or body.</summary>
    public BodyParts() : this(HairType.none, BodyType.none, HeadType.brain) { }

    public BodyParts(HairType hair, BodyType body, HeadType head)
    {
        hairType = hair;
        bodyType = body;
        headType = head;
    }
}
