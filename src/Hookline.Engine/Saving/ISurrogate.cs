namespace Hookline.Engine.Saving;

/// <summary>
/// Writes and reads a value type that a saved record may hold but that is not a record itself
/// (a vector, a colour, a rotation): as a small class record of named float members.
/// </summary>
public interface ISurrogate
{
    /// <summary>Adds the members of <paramref name="obj"/> to <paramref name="members"/>, in the order they are to be written.</summary>
    void GetObjectData(object obj, SurrogateMembers members);

    /// <summary>Builds the value from the members read back by name; <paramref name="obj"/> is a blank value of the type.</summary>
    object SetObjectData(object obj, SurrogateValues values);
}

/// <summary>The members a surrogate writes, in call order.</summary>
public sealed class SurrogateMembers
{
    private readonly List<(string Name, float Value)> _members = [];

    public IReadOnlyList<(string Name, float Value)> Members => _members;

    public void AddValue(string name, float value) => _members.Add((name, value));
}

/// <summary>The members of a class record, read by name for a surrogate.</summary>
public sealed class SurrogateValues
{
    private readonly System.Formats.Nrbf.ClassRecord _record;

    internal SurrogateValues(System.Formats.Nrbf.ClassRecord record) => _record = record;

    /// <summary>The float member <paramref name="name"/>; a missing member is an error, never a zero.</summary>
    public float GetSingle(string name)
    {
        if (!_record.HasMember(name))
        {
            throw new SavedDataException($"'{_record.TypeName.FullName}' has no member '{name}'");
        }
        return _record.GetSingle(name);
    }
}

/// <summary>The surrogates given to every write and read, one per value type.</summary>
public sealed class SurrogateTable
{
    private readonly Dictionary<Type, ISurrogate> _surrogates = [];

    public void AddSurrogate(Type type, ISurrogate surrogate)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(surrogate);
        _surrogates[type] = surrogate;
    }

    public bool TryGetSurrogate(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ISurrogate? surrogate)
        => _surrogates.TryGetValue(type, out surrogate);

    public IReadOnlyCollection<Type> Types => _surrogates.Keys;
}

/// <summary>A record that cannot be written or a file that cannot be read back as the record asked for.</summary>
public sealed class SavedDataException : Exception
{
    public SavedDataException(string message)
        : base(message)
    {
    }

    public SavedDataException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public SavedDataException()
    {
    }
}
