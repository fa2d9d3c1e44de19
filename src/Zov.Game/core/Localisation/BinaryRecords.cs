/*
 * Turns a byte array into a graph of records in one forward pass and returns the record the stream
 * header names as its root. `Read` makes one `Reader` per call; its `ReadStream` loops over the
 * top-level records, and `ReadRecord` recurses through `ReadClassValues` and `ReadArray` for
 * whatever is nested in them. Records with an id go into one table as they are read, and that
 * table is shared with each of them as `Graph`. References stay unresolved during the pass because
 * a target may come later in the stream, so callers follow them afterwards with `Resolve`, the
 * `ClassRecord` indexer or `Elements`. The caller's limits on records and depth bound memory and
 * recursion.
 */
using System.Reflection.Metadata;
using System.Text;

namespace Zov.Game.Core;

/// <summary>
/// Reads the records of an MS-NRBF stream (the language file's format) into plain data: classes
/// with their member names and values, strings and arrays; a reference is resolved when its value
/// is taken. Type names are checked as names only: nothing is made from them. Every fault of the
/// bytes is an <see cref="InvalidDataException"/>.
/// </summary>
internal static class BinaryRecords
{
    public abstract class Record
    {
        public int Id;
        /// <summary>
        /// Set by `Add` to the reader's own id table, not a copy, so records registered later can
        /// be found through it too.
        /// </summary>
        internal Dictionary<int, Record> Graph = null!;

        /// <summary>A member or element value: a reference becomes the record it names.</summary>
        public object? Resolve(object? value) => value is Reference r
            ? Graph.TryGetValue(r.Id, out var target) ? target : throw new InvalidDataException("Language file is damaged: a reference to a missing object " + r.Id + ".")
            : value;

        /// <summary>The records a value leads to directly; a reference to nothing leads nowhere.</summary>
        public Record? RecordOf(object? value) => value is Reference r ? Graph.GetValueOrDefault(r.Id) : value as Record;
    }

    public sealed class StringRecord : Record
    {
        public string Value = "";
    }

    public sealed class ClassRecord : Record
    {
        /// <summary>
        /// The same object for all instances that name one class's metadata, so callers can compare
        /// layouts by reference and check each only once.
        /// </summary>
        public ClassLayout Layout = null!;
        /// <summary>
        /// Parallel to `Layout.MemberNames`; references are kept as read, and the indexer resolves
        /// them on access.
        /// </summary>
        public object?[] Values = [];

        public string TypeName => Layout.TypeName;

        public bool HasMember(string name) => Array.IndexOf(Layout.MemberNames, name) >= 0;

        /// <summary>The member's value: a record, a primitive value or null. Throws <see cref="KeyNotFoundException"/>.</summary>
        public object? this[string name]
        {
            get
            {
                var i = Array.IndexOf(Layout.MemberNames, name);
                // A missing name throws, while a member that is present but null returns null, so
                // callers can tell the two apart.
                return i < 0 ? throw new KeyNotFoundException("no member \"" + name + "\"") : Resolve(Values[i]);
            }
        }
    }

    public sealed class ArrayRecord : Record
    {
        /// <summary>A single-dimension array whose elements are records (not primitive values).</summary>
        public bool IsRecordVector;

        /// <summary>The elements as read: references not yet resolved.</summary>
        public object?[] Items = [];

        /// <summary>
        /// Resolved lazily: a reference to a missing object throws while the caller enumerates, not
        /// during `Read`.
        /// </summary>
        public IEnumerable<object?> Elements => Items.Select(Resolve);
    }

    public sealed class ClassLayout
    {
        public string TypeName = "";
        /// <summary>
        /// The three arrays run in parallel, one slot per member. A slot of `PrimitiveTypes` is
        /// used only where `MemberTypes` holds `kPrimitive`.
        /// </summary>
        public string[] MemberNames = [];
        public byte[] MemberTypes = [];
        public byte[] PrimitiveTypes = [];
    }

    /// <summary>
    /// Only `kPrimitive` values are stored bare; a value of any other type, strings included,
    /// starts with its own record kind byte.
    /// </summary>
    private const byte kPrimitive = 0, kString = 1, kObject = 2, kSystemClass = 3, kClass = 4, kObjectArray = 5, kStringArray = 6, kPrimitiveArray = 7;

    /// <summary>
    /// Malformed bytes throw instead of becoming replacement characters, which would silently alter
    /// texts and could make different keys equal.
    /// </summary>
    private static readonly UTF8Encoding sStrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The root record of the stream.</summary>
    public static Record Read(byte[] bytes, int maxRecords, int maxDepth)
    {
        var reader = new Reader(bytes, maxRecords, maxDepth);
        try
        {
            return reader.ReadStream();
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException or OverflowException)
        {
            // Faults the reader raises itself are already `InvalidDataException`, do not match the
            // filter and pass through unchanged.
            throw new InvalidDataException("Language file is damaged: " + e.Message, e);
        }
    }

    /// <summary>
    /// A type of its own, so that an object id cannot be mistaken for an ordinary `int` value.
    /// </summary>
    internal readonly struct Reference(int id)
    {
        public readonly int Id = id;
    }

    // A run of nulls inside an array.
    private readonly struct Nulls(int count)
    {
        /// <summary>
        /// Only `ReadArray` can expand a run, since it spans several slots; `ReadClassValues`
        /// refuses one.
        /// </summary>
        public readonly int Count = count;
    }

    private sealed class Reader(byte[] bytes, int maxRecords, int maxDepth)
    {
        /// <summary>
        /// Index of the next unread byte; it never passes `bytes.Length`, so `bytes.Length - mPos`
        /// is the number of bytes left.
        /// </summary>
        private int mPos;
        /// <summary>
        /// Counts records plus array slots. An array of two inline strings costs five: the array,
        /// two slots and two string records.
        /// </summary>
        private int mCount;
        private readonly Dictionary<int, Record> mById = new();

        private static InvalidDataException Damaged(string what) => new("Language file is damaged: " + what + ".");

        public Record ReadStream()
        {
            if (ReadByte() != 0)
                throw Damaged("no stream header");
            var rootId = ReadInt32();
            ReadInt32(); // header id
            if (ReadInt32() != 1 || ReadInt32() != 0)
                throw Damaged("unknown format version");
            while (true)
            {
                var kind = ReadByte();
                // Kind 11 ends the stream; bytes after it are not looked at.
                if (kind == 11)
                    break;
                // These kinds carry no object id, so at the top level nothing could ever refer to
                // them.
                if (kind is 8 or 9 or 10 or 13 or 14)
                    throw Damaged("record kind " + kind + " outside an object");
                // The result can be dropped because records with an id are already in `mById`.
                ReadRecord(kind, 1);
            }
            // Looked up only after the whole pass, as the root may stand anywhere among the
            // records.
            return mById.TryGetValue(rootId, out var root) ? root : throw Damaged("no root object " + rootId);
        }

        // One record as a member or element value: a record, a reference, a primitive value or null.
        private object? ReadRecord(byte kind, int depth)
        {
            // Checked before anything is read, so hostile or broken nesting ends in an exception
            // rather than a stack overflow, which cannot be caught.
            if (depth > maxDepth)
                throw new InvalidDataException($"Language file is damaged: nested deeper than {maxDepth}.");
            // A library record yields no value and may stand before the record that is wanted, so
            // it is skipped and the next kind byte is taken.
            while (kind == 12)
            {
                ReadInt32(); // library id
                if (!AssemblyNameInfo.TryParse(ReadString(), out _))
                    throw Damaged("an invalid library name");
                kind = ReadByte();
            }
            if (++mCount > maxRecords)
                throw new InvalidDataException($"Language file is damaged: more than {maxRecords} records.");
            switch (kind)
            {
                case 1:
                {
                    var id = ReadInt32();
                    var metadataId = ReadInt32();
                    // The metadata must already have been read, because its layout tells how many
                    // values follow and how each is stored.
                    if (!mById.TryGetValue(metadataId, out var metadata) || metadata is not ClassRecord described)
                        throw Damaged("an object names missing class metadata " + metadataId);
                    return ReadClassValues(id, described.Layout, depth);
                }
                case 2 or 3:
                    // Members without their types: never written for a dictionary of texts.
                    throw Damaged("a class record without member types");
                case 4 or 5:
                {
                    var id = ReadInt32();
                    var layout = new ClassLayout { TypeName = ReadTypeName() };
                    var count = ReadCount();
                    // Each member takes a name and a type: at least two bytes.
                    if (count > (bytes.Length - mPos) / 2)
                        throw Damaged("more members than the file holds");
                    layout.MemberNames = new string[count];
                    for (var i = 0; i < count; i++)
                        layout.MemberNames[i] = ReadString();
                    layout.MemberTypes = new byte[count];
                    layout.PrimitiveTypes = new byte[count];
                    for (var i = 0; i < count; i++)
                        layout.MemberTypes[i] = ReadByte();
                    // The stream holds all type bytes first and only then their additional
                    // information, so this loop cannot be merged with the one above.
                    for (var i = 0; i < count; i++)
                        layout.PrimitiveTypes[i] = ReadTypeInfo(layout.MemberTypes[i]);
                    // Kind 4 has no library id; reading one there would shift everything after it
                    // by four bytes.
                    if (kind == 5)
                        ReadInt32(); // library id
                    return ReadClassValues(id, layout, depth);
                }
                case 6:
                {
                    var id = ReadInt32();
                    return Add(new StringRecord { Id = id, Value = ReadString() });
                }
                case 7:
                {
                    var id = ReadInt32();
                    var shape = ReadByte();
                    if (shape > 5)
                        throw Damaged("unknown array shape " + shape);
                    var rank = ReadInt32();
                    if (rank < 1 || rank > 32)
                        throw Damaged("an array of rank " + rank);
                    long length = 1;
                    // Capping the product at each step keeps the `long` from overflowing. With a
                    // limit of 4,000,000, two sides of 100,000 give 4,000,001 instead of
                    // 10,000,000,000, which `CheckLength` then refuses.
                    for (var i = 0; i < rank; i++)
                        length = Math.Min(length * ReadCount(), (long)maxRecords + 1);
                    // These shapes store a lower bound per dimension. The bounds are dropped, and
                    // the elements end up in one flat list.
                    if (shape is 3 or 4 or 5)
                        for (var i = 0; i < rank; i++)
                            ReadInt32(); // lower bounds
                    var type = ReadByte();
                    var primitive = ReadTypeInfo(type);
                    // `ReadTypeInfo` also returns a primitive type for elements that are primitive
                    // arrays, but those elements are records, so 0 is passed for them.
                    return ReadArray(id, CheckLength(length), type == kPrimitive ? primitive : (byte)0,
                        shape == 0 && rank == 1 && type is not (kPrimitive or kString), depth);
                }
                case 8:
                    return ReadPrimitive(ReadByte());
                case 9:
                    return new Reference(ReadInt32());
                case 10:
                    return null;
                case 13:
                    return new Nulls(ReadByte());
                case 14:
                    return new Nulls(ReadCount());
                case 15:
                {
                    var id = ReadInt32();
                    var length = ReadCount();
                    var primitive = ReadByte();
                    // Zero must be refused here because `ReadArray` takes it to mean elements
                    // stored as records.
                    if (primitive is 0 or 4 or 17 or > 18)
                        throw Damaged("a primitive array of type " + primitive);
                    return ReadArray(id, length, primitive, false, depth);
                }
                case 16 or 17:
                {
                    var id = ReadInt32();
                    // Kind 16 counts as a record vector and kind 17 does not, matching the
                    // exclusion of `kString` for kind 7.
                    return ReadArray(id, ReadCount(), 0, kind == 16, depth);
                }
                default:
                    throw Damaged("unknown record kind " + kind);
            }
        }

        private ClassRecord ReadClassValues(int id, ClassLayout layout, int depth)
        {
            var record = new ClassRecord { Id = id, Layout = layout, Values = new object?[layout.MemberNames.Length] };
            // Registered before its values are read, so that a nested object can name this one as
            // its class metadata.
            Add(record);
            for (var i = 0; i < record.Values.Length; i++)
            {
                var value = layout.MemberTypes[i] == kPrimitive ? ReadPrimitive(layout.PrimitiveTypes[i]) : ReadRecord(ReadByte(), depth + 1);
                record.Values[i] = value is Nulls ? throw Damaged("a run of nulls as a member value") : value;
            }
            return record;
        }

        private ArrayRecord ReadArray(int id, int length, byte primitive, bool recordVector, int depth)
        {
            // A primitive takes at least one byte, so this refuses an impossible length before the
            // array is allocated.
            if (primitive != 0 && length > bytes.Length - mPos)
                throw Damaged("an array longer than the file");
            // Every slot counts as a record, so a short run of nulls cannot make a huge array.
            if (length > maxRecords - mCount)
                throw new InvalidDataException($"Language file is damaged: more than {maxRecords} records.");
            mCount += length;
            var array = new ArrayRecord { Id = id, IsRecordVector = recordVector, Items = new object?[length] };
            Add(array);
            // The header has no increment: the body advances by one slot for an item or by the
            // whole run for nulls.
            for (var i = 0; i < length;)
            {
                if (primitive != 0)
                {
                    array.Items[i++] = ReadPrimitive(primitive);
                    continue;
                }
                var item = ReadRecord(ReadByte(), depth + 1);
                if (item is Nulls nulls)
                {
                    // With a length of 5 and `i` at 3, a run of 2 fits and a run of 3 is refused.
                    // An empty run is refused as well.
                    if (nulls.Count < 1 || nulls.Count > length - i)
                        throw Damaged("a run of nulls past the end of its array");
                    // The skipped slots are already null from the allocation.
                    i += nulls.Count;
                }
                else
                {
                    array.Items[i++] = item;
                }
            }
            return array;
        }

        private T Add<T>(T record) where T : Record
        {
            // A repeated id would make references to it ambiguous, so it is refused rather than
            // overwritten.
            if (!mById.TryAdd(record.Id, record))
                throw Damaged("two objects with the id " + record.Id);
            record.Graph = mById;
            return record;
        }

        private int CheckLength(long length) =>
            length > maxRecords ? throw new InvalidDataException($"Language file is damaged: more than {maxRecords} records.") : (int)length;

        // The additional type information of a member or element type: the primitive type, or 0.
        private byte ReadTypeInfo(byte type)
        {
            switch (type)
            {
                case kPrimitive or kPrimitiveArray:
                    var primitive = ReadByte();
                    return primitive is 0 or 4 or 17 or > 18 ? throw Damaged("unknown primitive type " + primitive) : primitive;
                case kString or kObject or kObjectArray or kStringArray:
                    return 0;
                case kSystemClass:
                    // The name is checked and dropped, but its bytes must be consumed to reach the
                    // next member's information.
                    ReadTypeName();
                    return 0;
                case kClass:
                    ReadTypeName();
                    ReadInt32(); // library id
                    return 0;
                default:
                    throw Damaged("unknown member type " + type);
            }
        }

        private object ReadPrimitive(byte type)
        {
            switch (type)
            {
                case 1: return ReadByte() != 0;
                case 2: return ReadByte();
                case 3: return ReadChar();
                case 5: return ReadString();
                case 6: return BitConverter.Int64BitsToDouble(ReadInt64());
                // Low byte first: 0x34 then 0x12 gives 0x1234.
                case 7: return (short)(ReadByte() | (ReadByte() << 8));
                case 8: return ReadInt32();
                case 9: return ReadInt64();
                case 10: return (sbyte)ReadByte();
                case 11: return BitConverter.Int32BitsToSingle(ReadInt32());
                // Both come back as the raw 64-bit number, so a caller cannot tell them from type
                // 9 by the value's type.
                case 12 or 13: return ReadInt64();
                case 14: return (ushort)(ReadByte() | (ReadByte() << 8));
                case 15: return (uint)ReadInt32();
                case 16: return (ulong)ReadInt64();
                case 18: return ReadString();
                default: throw Damaged("unknown primitive type " + type);
            }
        }

        private byte ReadByte() => mPos < bytes.Length ? bytes[mPos++] : throw Damaged("it ends early");

        private int ReadInt32()
        {
            if (bytes.Length - mPos < 4)
                throw Damaged("it ends early");
            var value = BitConverter.ToInt32(bytes, mPos);
            mPos += 4;
            return value;
        }

        /// <summary>
        /// Operands are evaluated left to right, so the low half is read first. The `uint` cast
        /// stops a low half with its top bit set from spreading ones over the high half.
        /// </summary>
        private long ReadInt64() => (uint)ReadInt32() | ((long)ReadInt32() << 32);

        private int ReadCount()
        {
            var count = ReadInt32();
            // Only the sign is checked here; each caller must bound the count before allocating by
            // it.
            return count < 0 ? throw Damaged("a negative length") : count;
        }

        /// <summary>
        /// Returns a string because a four-byte UTF-8 sequence needs two `char` values.
        /// </summary>
        private string ReadChar()
        {
            var lead = ReadByte();
            // The lead byte gives the sequence length: 0x41 gives 1 and 0xE4 gives 3. A stray
            // continuation byte such as 0x80 gets 2 and is then refused by the strict decoder.
            var length = lead < 0x80 ? 1 : lead >= 0xF0 ? 4 : lead >= 0xE0 ? 3 : 2;
            if (bytes.Length - mPos < length - 1)
                throw Damaged("it ends early");
            // Starts one byte back because the lead byte has already been consumed.
            var text = sStrictUtf8.GetString(bytes, mPos - 1, length);
            mPos += length - 1;
            return text;
        }

        // A type name, as its full name (without an assembly of its own; generic arguments keep theirs).
        private string ReadTypeName()
        {
            var text = ReadString();
            return TypeName.TryParse(text, out var name) ? name.FullName : throw Damaged("an invalid type name");
        }

        // A length-prefixed string: a 7-bit encoded byte count, then UTF-8.
        private string ReadString()
        {
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                // Allows five length bytes, at shifts 0 to 28, which is enough for 32 bits.
                if (shift > 28)
                    throw Damaged("a string length too long");
                var b = ReadByte();
                // Low groups come first: 0x90 0x03 gives 16 + (3 << 7) = 400.
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                    break;
            }
            // The fifth byte can set the sign bit, hence the test for a negative length. Both
            // tests must come before decoding.
            if (length < 0 || length > bytes.Length - mPos)
                throw Damaged("a string longer than the file");
            var text = sStrictUtf8.GetString(bytes, mPos, length);
            mPos += length;
            return text;
        }
    }
}
