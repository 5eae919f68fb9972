/*
 * Serializes each record with RecordWriter and with BinaryFormatter, then lets each side read the
 * other's bytes and compares the values. The two sides share no surrogate code: Ours holds the
 * nested surrogates of BinarySerializer, while Formatter pairs FloatsSurrogate with the ShortNames
 * binder. They agree only while type names, member names and member order match. A further value
 * type needs an entry in both registrations, in Known and in both switches of FloatsSurrogate.
 */
using System.Numerics;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Hookline.Engine;
using Hookline.Engine.Saving;
using Hookline.Save;

namespace Hookline.Save.Compat.Tests;

/// <summary>
/// A record with a field for each surrogate type. BinaryFormatter refuses a class without the
/// Serializable attribute.
/// </summary>
[Serializable]
public class AllValues
{
    public Vector2 flat;
    public Vector3 point;
    public Vector4 four;
    public Color tint;
    public Quaternion turn;
    /// <summary>
    /// A second Vector3, so that one surrogate type occurs twice in the same record.
    /// </summary>
    public Vector3 secondPoint;
    public List<int> counts = [];
}

/// <summary>
/// Our saved files against the format's reference implementation, both ways: the formatter reads what
/// our writer writes, and our reader (the safe decoder) reads what the formatter writes, for the
/// record types the game saves. The formatter is told to name the records as our writer does.
/// </summary>
public sealed class FormatterOracleTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so Known is still null while this table
    /// is built; SurrogatesOfTheStore must not use it.
    /// </summary>
    private static readonly SurrogateTable Ours = SurrogatesOfTheStore();

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void A_player_record_is_the_same_bytes_from_both_writers_and_each_reads_the_other(int index)
    {
        var record = new PlayerData { selectedItemIndex = index };
        var ours = OurBytes(record);
        var theirs = FormatterBytes(record);

        // Stricter than the other tests, which compare only the values read back: here one
        // differing byte in a header, name or number fails.
        Assert.Equal(theirs, ours);
        Assert.Equal(index, ((PlayerData)FormatterRead(ours)).selectedItemIndex);
        Assert.Equal(index, RecordReader.Read<PlayerData>(new MemoryStream(theirs), Ours).selectedItemIndex);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 1, 5, 9 })]
    public void A_shop_record_written_by_either_is_read_by_the_other(int[] bought)
    {
        var record = new ShopData();
        record.purchasedItemsIndexes.AddRange(bought);

        Assert.Equal(bought, ((ShopData)FormatterRead(OurBytes(record))).purchasedItemsIndexes);
        Assert.Equal(bought, RecordReader.Read<ShopData>(new MemoryStream(FormatterBytes(record)), Ours).purchasedItemsIndexes);
    }

    [Fact]
    public void Surrogate_values_written_by_either_are_read_by_the_other()
    {
        var record = new AllValues
        {
            flat = new Vector2(1, float.NaN),
            point = new Vector3(float.PositiveInfinity, 2, 3),
            four = new Vector4(4, 5, 6, float.NegativeInfinity),
            tint = new Color(0.25f, 0.5f, 0.75f, 1f),
            turn = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
            secondPoint = new Vector3(-1, -2, -3),
            counts = [3, 1, 4, 1, 5],
        };

        Check((AllValues)FormatterRead(OurBytes(record)));
        Check(RecordReader.Read<AllValues>(new MemoryStream(FormatterBytes(record)), Ours));

        void Check(AllValues back)
        {
            // NaN == NaN is false, so this line passes only because Assert.Equal compares through
            // Equals, which has to treat two NaN members as equal.
            Assert.Equal(new Vector2(1, float.NaN), back.flat);
            Assert.Equal(record.point, back.point);
            Assert.Equal(record.four, back.four);
            Assert.Equal(record.tint, back.tint);
            Assert.Equal(record.turn, back.turn);
            Assert.Equal(record.secondPoint, back.secondPoint);
            Assert.Equal(record.counts, back.counts);
        }
    }

    private static byte[] OurBytes(object record)
    {
        var stream = new MemoryStream();
        RecordWriter.Write(stream, record, Ours);
        return stream.ToArray();
    }

    private static byte[] FormatterBytes(object record)
    {
        var stream = new MemoryStream();
        Formatter().Serialize(stream, record);
        return stream.ToArray();
    }

    private static object FormatterRead(byte[] bytes) => Formatter().Deserialize(new MemoryStream(bytes));

    /// <summary>
    /// Makes a fresh formatter for each call, set up the same way for writing and reading.
    /// </summary>
    private static BinaryFormatter Formatter()
    {
        var selector = new SurrogateSelector();
        // BinaryFormatter works in the context All unless told otherwise, and the selector finds a
        // surrogate only if it was registered for every state asked for. A narrower context here
        // would leave the surrogates unused.
        var context = new StreamingContext(StreamingContextStates.All);
        selector.AddSurrogate(typeof(Vector2), context, new FloatsSurrogate("x", "y"));
        selector.AddSurrogate(typeof(Vector3), context, new FloatsSurrogate("x", "y", "z"));
        selector.AddSurrogate(typeof(Vector4), context, new FloatsSurrogate("x", "y", "z", "w"));
        selector.AddSurrogate(typeof(Color), context, new FloatsSurrogate("r", "g", "b", "a"));
        selector.AddSurrogate(typeof(Quaternion), context, new FloatsSurrogate("x", "y", "z", "w"));
        return new BinaryFormatter { SurrogateSelector = selector, Binder = new ShortNames() };
    }

    /// <summary>
    /// The table used by both RecordWriter and RecordReader. It must cover the same five value
    /// types as Formatter, or one side would meet a type the other handles by a surrogate.
    /// </summary>
    private static SurrogateTable SurrogatesOfTheStore()
    {
        var table = new SurrogateTable();
        table.AddSurrogate(typeof(Vector2), new BinarySerializer.Vector2_SS());
        table.AddSurrogate(typeof(Vector3), new BinarySerializer.Vector3_SS());
        table.AddSurrogate(typeof(Vector4), new BinarySerializer.Vector4_SS());
        table.AddSurrogate(typeof(Color), new BinarySerializer.Color_SS());
        table.AddSurrogate(typeof(Quaternion), new BinarySerializer.Quaternion_SS());
        return table;
    }

    /// <summary>
    /// Looked up by short name when reading, so no two entries may share one: the first match would
    /// win.
    /// </summary>
    private static readonly Type[] Known = [typeof(PlayerData), typeof(ShopData), typeof(AllValues), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Color), typeof(Quaternion)];

    /// <summary>Records and surrogate values by their short names, as our writer names them.</summary>
    private sealed class ShortNames : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            // A null leaves the formatter's default name in place. That is how List<int>, which is
            // not in Known, keeps its full name.
            typeName = Known.Contains(serializedType) ? serializedType.Name : null;
        }

        /// <summary>
        /// Ignores the assembly and matches the short name alone. A null result for other names
        /// hands the lookup back to the formatter.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => Known.FirstOrDefault(t => t.Name == typeName);
    }

    /// <summary>A value as named float members, the formatter's way; the surrogate's record is named after the value type.</summary>
    private sealed class FloatsSurrogate(params string[] names) : ISerializationSurrogate
    {
        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            var values = Floats(obj);
            info.FullTypeName = obj.GetType().Name;
            // Names and values are paired by position: for a Color, names[0] is "r" and values[0]
            // is R. The names passed in Formatter must follow the order used in Floats.
            for (var i = 0; i < names.Length; i++)
            {
                info.AddValue(names[i], values[i]);
            }
        }

        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector)
        {
            // Values are fetched by name, so the order of members in the stream doesn't matter;
            // GetSingle throws if one is missing.
            var v = names.Select(n => info.GetSingle(n)).ToArray();
            // The object passed in serves only to tell the type, and a new value is returned in
            // its place. Any type without its own arm becomes a Quaternion.
            return obj switch
            {
                Vector2 => new Vector2(v[0], v[1]),
                Vector3 => new Vector3(v[0], v[1], v[2]),
                Vector4 => new Vector4(v[0], v[1], v[2], v[3]),
                Color => new Color(v[0], v[1], v[2], v[3]),
                _ => new Quaternion(v[0], v[1], v[2], v[3]),
            };
        }

        /// <summary>
        /// Unlike the switch above, this one names Quaternion and throws for an unlisted type, so a
        /// forgotten type fails on writing.
        /// </summary>
        private static float[] Floats(object obj) => obj switch
        {
            Vector2 a => [a.X, a.Y],
            Vector3 a => [a.X, a.Y, a.Z],
            Vector4 a => [a.X, a.Y, a.Z, a.W],
            Color c => [c.R, c.G, c.B, c.A],
            Quaternion q => [q.X, q.Y, q.Z, q.W],
            _ => throw new ArgumentException(obj.GetType().Name),
        };
    }
}
