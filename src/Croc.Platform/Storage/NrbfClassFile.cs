using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Croc.Platform.Storage;

/// <summary>The member types a flat class record of <see cref="NrbfClassFile"/> can hold.</summary>
public enum NrbfMemberType
{
    Int32 = 0,
    Boolean = 1,

    /// <summary>A single-dimension array of Int32, or null.</summary>
    Int32Array = 2,

    /// <summary>A single-dimension array of Boolean, or null.</summary>
    BooleanArray = 3,
}

/// <summary>One member of a flat class record: its name and declared type.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberType Type);

/// <summary>
/// One object of a flat class (members that are Int32, Boolean or single arrays of them) in the binary record
/// format of .NET remoting ([MS-NRBF]). The writer produces the records that format gives for such a class: the
/// serialization header (root id 1), a binary library record (id 2), a class with members and types (id 1),
/// the member values (an array as a member reference to the record that follows, or a null record), one
/// single-primitive array record per present array (ids 3, 4 ... in member order) and the message end.
/// <para>
/// The reader decodes with <see cref="NrbfDecoder"/> (which refuses lengths beyond the bytes present without
/// allocating them) and then checks what that decoder leaves open: the root is a class-with-members-and-types
/// record of the expected class name, its members are exactly the expected names in order with exactly the
/// declared types, and each value is of its type. The library name is not checked, so the same class written
/// by another build (another version in the library name) still reads.
/// </para>
/// </summary>
public static class NrbfClassFile
{
    private const byte HeaderRecord = 0, ClassWithMembersAndTypes = 5, MemberReference = 9, ObjectNull = 10,
        MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;

    private const byte BinaryTypePrimitive = 0, BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;
    private const int RootId = 1, LibraryId = 2, FirstArrayId = 3;

    /// <summary>
    /// The bytes of one object of <paramref name="className"/> from <paramref name="libraryName"/>. Each value
    /// must suit its member: an <see cref="int"/>, a <see cref="bool"/>, an <c>int[]</c>, a <c>bool[]</c> or null
    /// for an array.
    /// </summary>
    public static byte[] Write(string libraryName, string className, IReadOnlyList<NrbfMember> members, IReadOnlyList<object?> values)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(members);
        ArgumentNullException.ThrowIfNull(values);
        if (members.Count != values.Count) throw new ArgumentException("one value is needed per member", nameof(values));

        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(HeaderRecord);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(libraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(className);
            w.Write(members.Count);
            foreach (NrbfMember m in members) w.Write(m.Name);
            foreach (NrbfMember m in members) w.Write(IsArray(m.Type) ? BinaryTypePrimitiveArray : BinaryTypePrimitive);
            foreach (NrbfMember m in members) w.Write(PrimitiveOf(m.Type));
            w.Write(LibraryId);

            int nextId = FirstArrayId;
            for (int i = 0; i < members.Count; i++)
            {
                object? v = values[i];
                switch (members[i].Type)
                {
                    case NrbfMemberType.Int32:
                        w.Write(v is int n ? n : throw Mismatch(members[i]));
                        break;
                    case NrbfMemberType.Boolean:
                        w.Write(v is bool b ? b : throw Mismatch(members[i]));
                        break;
                    default:
                        if (v == null)
                        {
                            w.Write(ObjectNull);
                            break;
                        }
                        if (v is not (int[] or bool[]) || (v is int[]) != (members[i].Type == NrbfMemberType.Int32Array)) throw Mismatch(members[i]);
                        w.Write(MemberReference);
                        w.Write(nextId++);
                        break;
                }
            }

            int id = FirstArrayId;
            for (int i = 0; i < members.Count; i++)
            {
                switch (values[i])
                {
                    case int[] ints:
                        w.Write(ArraySinglePrimitive);
                        w.Write(id++);
                        w.Write(ints.Length);
                        w.Write(PrimitiveInt32);
                        foreach (int n in ints) w.Write(n);
                        break;
                    case bool[] flags:
                        w.Write(ArraySinglePrimitive);
                        w.Write(id++);
                        w.Write(flags.Length);
                        w.Write(PrimitiveBoolean);
                        foreach (bool f in flags) w.Write(f);
                        break;
                }
            }

            w.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The member values of the one object in <paramref name="bytes"/> (boxed <see cref="int"/> and
    /// <see cref="bool"/>, <c>int[]</c>, <c>bool[]</c>, null for an absent array), or null with the reason
    /// when the bytes are not such an object. Never throws for bad bytes.
    /// </summary>
    public static object?[]? TryRead(byte[] bytes, string className, IReadOnlyList<NrbfMember> members, out string reason)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(members);
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException or
                                       ArgumentException or FormatException or DecoderFallbackException or
                                       OverflowException or InvalidOperationException or IOException)
        {
            reason = "it is not a readable record (" + OneLine(e.Message) + ")";
            return null;
        }

        if (root is not ClassRecord record || root.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
        {
            reason = $"its root is a {root.RecordType} record, not a class with members and types";
            return null;
        }
        if (record.TypeName.FullName != className)
        {
            reason = $"it holds the class '{OneLine(record.TypeName.FullName)}', not '{className}'";
            return null;
        }
        if (record.MemberNames.Count() != members.Count || !record.MemberNames.SequenceEqual(members.Select(m => m.Name), StringComparer.Ordinal))
        {
            reason = "its members are not " + string.Join(", ", members.Select(m => m.Name)) + " in that order";
            return null;
        }
        if (!DeclaredTypesMatch(bytes, members))
        {
            reason = "its members are not declared with the expected types";
            return null;
        }

        var values = new object?[members.Count];
        for (int i = 0; i < members.Count; i++)
        {
            object? raw;
            try
            {
                raw = record.GetRawValue(members[i].Name);
            }
            catch (Exception e) when (e is SerializationException or InvalidOperationException or KeyNotFoundException)
            {
                reason = $"the member {members[i].Name} cannot be read ({OneLine(e.Message)})";
                return null;
            }
            object? value = members[i].Type switch
            {
                NrbfMemberType.Int32 => raw as int?,
                NrbfMemberType.Boolean => raw as bool?,
                NrbfMemberType.Int32Array => raw is SZArrayRecord<int> ints ? ints.GetArray() : null,
                _ => raw is SZArrayRecord<bool> flags ? flags.GetArray() : null,
            };
            if (value == null && (raw != null || !IsArray(members[i].Type)))
            {
                reason = $"the member {members[i].Name} does not hold a value of its type";
                return null;
            }
            values[i] = value;
        }
        reason = "";
        return values;
    }

    /// <summary>
    /// The declared member types of the root class record, read from the bytes the decoder has already
    /// accepted: the header, any library records, then the class record itself.
    /// </summary>
    private static bool DeclaredTypesMatch(byte[] bytes, IReadOnlyList<NrbfMember> members)
    {
        try
        {
            var r = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, throwOnInvalidBytes: true));
            if (r.ReadByte() != HeaderRecord) return false;
            r.BaseStream.Position = 17;
            byte kind = r.ReadByte();
            while (kind == BinaryLibrary)
            {
                r.ReadInt32();
                r.ReadString();
                kind = r.ReadByte();
            }
            if (kind != ClassWithMembersAndTypes) return false;
            r.ReadInt32();
            r.ReadString();
            if (r.ReadInt32() != members.Count) return false;
            for (int i = 0; i < members.Count; i++) r.ReadString();
            for (int i = 0; i < members.Count; i++)
                if (r.ReadByte() != (IsArray(members[i].Type) ? BinaryTypePrimitiveArray : BinaryTypePrimitive)) return false;
            for (int i = 0; i < members.Count; i++)
                if (r.ReadByte() != PrimitiveOf(members[i].Type)) return false;
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool IsArray(NrbfMemberType t) => t is NrbfMemberType.Int32Array or NrbfMemberType.BooleanArray;

    private static byte PrimitiveOf(NrbfMemberType t) => t is NrbfMemberType.Int32 or NrbfMemberType.Int32Array ? PrimitiveInt32 : PrimitiveBoolean;

    private static ArgumentException Mismatch(NrbfMember m) => new($"the value of {m.Name} is not of its type {m.Type}");

    private static string OneLine(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, 200));
        foreach (char c in text)
        {
            if (sb.Length >= 200) break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString();
    }
}
