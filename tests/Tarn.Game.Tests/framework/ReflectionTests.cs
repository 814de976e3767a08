/*
 * Checks KReflection, which copies the fields or properties of an object to and from a binary
 * stream and finds members by name. The stream tests write a small private class, look at the
 * bytes or the stream position, and read into a fresh instance. Nothing in the checked field
 * stream names a field, so writer and reader must agree on the order. The lookup tests go through
 * a derived class to reach private members and check what comes back when a name is missing.
 */
using System.Numerics;

namespace Tarn.Game.Tests.Framework;

public sealed class ReflectionTests
{
    /// <summary>
    /// The fields are declared as b then a, so declaration order and name order differ and the byte
    /// check can tell them apart.
    /// </summary>
    private sealed class TwoFields
    {
        public int b;
        public float a;
    }

    /// <summary>
    /// By name the unsupported field lies between two supported ones, which shows how far writing
    /// gets before it fails.
    /// </summary>
    private sealed class UnwritableMiddle
    {
        public int a = 7;
        public Color32 m = new(1, 2, 3, 4);
        public int z = 9;
    }

    /// <summary>
    /// B has a getter only: its value is written, but there is nothing to set when reading.
    /// </summary>
    private sealed class Props
    {
        public int A { get; set; }
        public int B => 42;
        public string C { get; set; } = "";
    }

    /// <summary>
    /// Reflection on a derived type does not return private methods of its base, so finding this
    /// one means walking up the chain class by class.
    /// </summary>
    private class Base
    {
        private int Hidden() => 1;
    }

    private sealed class Derived : Base
    {
        private int _secret = 3;
        public int Secret => _secret;
    }

    [Fact]
    public void WriteAllFields_writes_in_name_order_and_ReadAllFields_reads_the_same_order()
    {
        using var ms = new MemoryStream();
        // The last argument keeps the stream open when the writer is disposed, since its bytes are
        // read afterwards.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
            KReflection.WriteAllFields(w, new TwoFields { a = 1.5f, b = 7 });

        var bytes = ms.ToArray();
        Assert.Equal(8, bytes.Length);
        // The float a takes the first four bytes and the int b the next four.
        Assert.Equal(1.5f, BitConverter.ToSingle(bytes, 0));
        Assert.Equal(7, BitConverter.ToInt32(bytes, 4));

        ms.Position = 0;
        var back = new TwoFields();
        KReflection.ReadAllFields(new BinaryReader(ms), back);
        Assert.Equal(1.5f, back.a);
        Assert.Equal(7, back.b);
    }

    [Fact]
    public void WriteAllFields_fails_at_a_field_without_a_write_method_after_the_ones_before_it()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);

        var ex = Assert.ThrowsAny<Exception>(() => KReflection.WriteAllFields(w, new UnwritableMiddle()));

        Assert.Equal("Failed to find write method for type Tarn.Engine.Rendering.Color32", ex.Message);
        // The flush comes before the length check so that buffered bytes count. The four bytes are
        // field a: what was written before the failure stays in the stream.
        w.Flush();
        Assert.Equal(4, ms.Length);
    }

    [Fact]
    public void ReadAllFields_needs_a_target()
    {
        var ex = Assert.Throws<ArgumentNullException>(() => KReflection.ReadAllFields(new BinaryReader(new MemoryStream()), null!));
        Assert.Equal("target", ex.ParamName);
    }

    [Fact]
    public void Property_streams_write_readable_ones_and_consume_values_without_a_setter()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
            KReflection.WriteAllProperties(w, new Props { A = 5, C = "불" });

        ms.Position = 0;
        var back = new Props();
        KReflection.ReadAllProperties(new BinaryReader(ms), back);

        Assert.Equal(5, back.A);
        Assert.Equal("불", back.C);
        // Ending exactly at the end proves that the value of B was read and dropped. Left unread,
        // its bytes would shift what follows.
        Assert.Equal(ms.Length, ms.Position);
    }

    [Fact]
    public void The_read_and_write_maps_follow_the_binary_reader_and_writer()
    {
        Assert.True(KReflection.HasReadMethod(typeof(int)));
        Assert.True(KReflection.HasReadMethod(typeof(string)));
        // BinaryReader needs a count to read a byte array, while BinaryWriter takes the array
        // alone, so the two maps differ here.
        Assert.False(KReflection.HasReadMethod(typeof(byte[])));
        Assert.True(KReflection.HasWriteMethod(typeof(byte[])));
        Assert.True(KReflection.HasWriteMethod(typeof(char[])));
        Assert.False(KReflection.HasWriteMethod(typeof(Vector3)));
        // For an unsupported type the single-value calls answer null or false, where
        // WriteAllFields throws.
        Assert.Null(KReflection.Read(new BinaryReader(new MemoryStream()), typeof(Vector3)));
        Assert.False(KReflection.Write(new BinaryWriter(new MemoryStream()), typeof(Vector3), Vector3.One));
    }

    [Fact]
    public void Methods_and_fields_are_found_by_name_through_the_class_chain()
    {
        var d = new Derived();

        Assert.NotNull(KReflection.FindMethod(typeof(Derived), "Hidden"));
        // Looking up the same method twice must give the same MethodInfo object.
        Assert.Same(KReflection.FindMethod(typeof(Derived), "Hidden"), KReflection.FindMethod(typeof(Derived), "Hidden"));
        Assert.Equal(1, KReflection.InvokeMethod(d, "Hidden"));
        Assert.Null(KReflection.FindMethod(typeof(Derived), "Nope"));
        Assert.Null(KReflection.InvokeMethod(d, "Nope"));

        Assert.Equal(3, KReflection.GetFieldValue(d, "_secret", -1));
        // The last argument is the fallback, returned for an unknown field and also for a null
        // target.
        Assert.Equal(-1, KReflection.GetFieldValue(d, "missing", -1));
        Assert.Equal("none", KReflection.GetFieldValue(null, "_secret", (object)"none"));
        KReflection.SetFieldValue(d, "_secret", 11);
        Assert.Equal(11, d.Secret);
        Assert.Equal(11, KReflection.GetPropertyValue(d, "Secret", 0));
    }

    [Fact]
    public void Parameter_queries_describe_the_method()
    {
        var m = typeof(KReflection).GetMethod(nameof(KReflection.GetParamName))!;
        Assert.Equal([typeof(System.Reflection.MethodInfo), typeof(int)], KReflection.GetMethodParameterTypes(m));
        Assert.Equal("index", KReflection.GetParamName(m, 1));
        // The method has two parameters, so index 5 is out of range and gives an empty string
        // instead of an exception.
        Assert.Equal("", KReflection.GetParamName(m, 5));
        Assert.Null(KReflection.GetMethodParameterTypes(typeof(Derived), "Nope"));
    }
}
