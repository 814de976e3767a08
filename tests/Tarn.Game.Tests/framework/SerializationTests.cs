/*
 * Checks the binary serialiser, which writes and reads only types on its allow list. Some types
 * work without being registered, such as strings, vectors and colours, while record classes must
 * be added with Register. The tests write a graph to bytes and then read it back, or expect a
 * refusal. A refused type or a broken stream gives a SerializationException, and a record that
 * cannot be registered gives an ArgumentException. Each serialiser made by MakeBinaryFormatter has
 * its own list, which lets one test write what another instance must reject.
 */
using System.Numerics;
using System.Runtime.Serialization;

namespace Tarn.Game.Tests.Framework;

public sealed class SerializationTests
{
    /// <summary>
    /// Mixes arrays, a list, engine values, a nested record and an array with a null element, so
    /// one round trip covers these kinds together.
    /// </summary>
    public sealed class SaveRecord
    {
        public string Name = "";
        public int[] Stars = [];
        public List<Vector3> Path = new();
        public Quaternion Facing;
        public Color Tint;
        public Inner? Child;
        public string?[] Notes = [];
    }

    public sealed class Inner
    {
        public Color32 Colour;
        public double Ratio;
    }

    /// <summary>
    /// Registered only where a test needs a stream that names it.
    /// </summary>
    public sealed class Unlisted
    {
        public int Value;
    }

    /// <summary>
    /// A field of type object could hold a value of any type, which an allow list cannot check
    /// beforehand, so registering this class must fail.
    /// </summary>
    public sealed class HoldsObject
    {
        public object? Anything;
    }

    /// <summary>
    /// Returns the bytes instead of the stream, so a test can read them from the start, with
    /// another serialiser if needed.
    /// </summary>
    private static byte[] Write(KBinarySerializer s, object? graph)
    {
        using var ms = new MemoryStream();
        s.Serialize(ms, graph);
        return ms.ToArray();
    }

    [Fact]
    public void A_32_bit_colour_comes_back_with_the_same_four_bytes_through_the_shared_serialiser()
    {
        using var ms = new MemoryStream();
        KSerialization.Serialize(ms, new Color32(1, 128, 254, 255));
        ms.Position = 0;

        Assert.Equal(new Color32(1, 128, 254, 255), KSerialization.Deserialize<Color32>(ms));
        // The shared serialiser is one object, whereas MakeBinaryFormatter gives a separate one
        // with its own registrations.
        Assert.Same(KSerialization.GetBinaryFormatter(), KSerialization.GetBinaryFormatter());
    }

    [Fact]
    public void Registered_records_round_trip_with_arrays_lists_and_engine_values()
    {
        var s = KSerialization.MakeBinaryFormatter();
        s.Register<Inner>(); // a record's field types are allowed before it
        s.Register<SaveRecord>();
        var record = new SaveRecord
        {
            Name = "레벨 1-3",
            Stars = [3, 0, 2],
            Path = { new Vector3(1, 2, 3), new Vector3(-1, 0, 0.5f) },
            Facing = new Quaternion(0, 0.7071f, 0, 0.7071f),
            Tint = new Color(1, 0.5f, 0, 1),
            Child = new Inner { Colour = new Color32(9, 8, 7, 6), Ratio = 0.25 },
            Notes = ["a", null],
        };

        using var ms = new MemoryStream(Write(s, record));
        var back = s.Deserialize<SaveRecord>(ms)!;

        Assert.Equal(record.Name, back.Name);
        Assert.Equal(record.Stars, back.Stars);
        Assert.Equal(record.Path, back.Path);
        Assert.Equal(record.Facing, back.Facing);
        Assert.Equal(record.Tint, back.Tint);
        Assert.Equal(new Color32(9, 8, 7, 6), back.Child!.Colour);
        Assert.Equal(0.25, back.Child.Ratio);
        // The null in the array must come back as null, not as an empty string.
        Assert.Equal(record.Notes, back.Notes);
    }

    [Fact]
    public void Writing_a_type_not_on_the_allow_list_is_refused_with_its_name()
    {
        var s = KSerialization.MakeBinaryFormatter();

        var ex = Assert.Throws<SerializationException>(() => Write(s, new Unlisted()));

        Assert.Contains(typeof(Unlisted).FullName!, ex.Message);
    }

    [Fact]
    public void A_stream_naming_a_type_not_on_the_allow_list_is_refused_with_its_name()
    {
        var writer = KSerialization.MakeBinaryFormatter();
        writer.Register<Unlisted>();
        // The type appears only as the element type of a list, so the reader must check type
        // arguments too, not just the outermost type.
        var bytes = Write(writer, new List<Unlisted> { new() { Value = 1 } });

        var ex = Assert.Throws<SerializationException>(() => KSerialization.MakeBinaryFormatter().Deserialize(new MemoryStream(bytes)));

        Assert.Contains(typeof(Unlisted).FullName!, ex.Message);
        Assert.Contains("not allowed", ex.Message);
    }

    [Fact]
    public void A_record_with_a_field_of_a_type_not_allowed_cannot_be_registered()
    {
        var ex = Assert.Throws<ArgumentException>(() => KSerialization.MakeBinaryFormatter().Register<HoldsObject>());
        Assert.Contains("System.Object", ex.Message);
    }

    /// <summary>
    /// Throws matches the exact exception type, so even the array that ends too soon must surface
    /// as a SerializationException and not as an end-of-stream error.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'X', (byte)'S', (byte)'R', 1, 0 })]   // wrong header
    [InlineData(new byte[] { (byte)'K', (byte)'S', (byte)'R', 1, 0x7F })] // unknown type code
    [InlineData(new byte[] { (byte)'K', (byte)'S', (byte)'R', 1, 0x1E, 0x07, 0x05, 1, 0 })] // array cut short
    public void Corrupt_streams_are_refused(byte[] bytes) =>
        Assert.Throws<SerializationException>(() => KSerialization.MakeBinaryFormatter().Deserialize(new MemoryStream(bytes)));

    [Fact]
    public void Asking_for_another_type_than_the_stream_holds_is_an_error()
    {
        var s = KSerialization.MakeBinaryFormatter();
        var bytes = Write(s, "text");
        Assert.Throws<SerializationException>(() => s.Deserialize<Vector2>(new MemoryStream(bytes)));
        // Null is a valid graph: it is written and comes back as null without an error.
        Assert.Null(s.Deserialize(new MemoryStream(Write(s, null))));
    }
}
