using Engine.Core;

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

    /// <summary>Hair, body and head by name, joined by "; ".</summary>
    public string PrintParts() => hairType + "; " + bodyType + "; " + headType;

    /// <summary>True for the bare brain without hair or body.</summary>
    public bool IsDefault => hairType == HairType.none && bodyType == BodyType.none && headType == HeadType.brain;

    /// <summary>The same outfit, part for part.</summary>
    public bool SameAs(BodyParts? other) =>
        other != null && other.hairType == hairType && other.bodyType == bodyType && other.headType == headType;

    /// <summary>What in this outfit names no part, or null when every part exists.</summary>
    public string? Problem()
    {
        if (!Enum.IsDefined(headType)) return $"head {(int)headType} does not exist";
        if (!Enum.IsDefined(hairType)) return $"hair {(int)hairType} does not exist";
        if (!Enum.IsDefined(bodyType)) return $"body {(int)bodyType} does not exist";
        return null;
    }

    /// <summary>The outfit itself when every part exists; otherwise, with a log line naming whose it is, the default.</summary>
    public static BodyParts Checked(BodyParts? parts, string whose)
    {
        if (parts == null) return new BodyParts();
        if (parts.Problem() is not { } problem) return parts;
        Log.Warning($"The {whose} outfit cannot be worn ({problem}); the default outfit is worn instead");
        return new BodyParts();
    }
}
