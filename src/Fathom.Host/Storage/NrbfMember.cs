namespace Fathom.Host.Storage;

/// <summary>The member kinds our save records use, each with its fixed on-disk type information.</summary>
public enum NrbfMemberKind : byte
{
    Single,
    Int32,
    Boolean,
    DateTime,
    String,
    BooleanArray,
}

/// <summary>One member of a class record: its name on disk and its kind.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberKind Kind);
