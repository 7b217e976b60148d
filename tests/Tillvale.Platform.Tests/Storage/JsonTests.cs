/*
 * Fixes the JSON text that Json writes and the range of text it accepts, using small nested types
 * as samples. Writing is compared with exact strings, since member order, spacing and escaping are
 * all part of the format. Reading is checked for tolerance, such as unknown members, comments and
 * trailing commas, and for failure, where Read throws and TryRead returns false.
 */
using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Tests.Storage;

public sealed class JsonTests
{
    public sealed class DailyRecord
    {
        public string Date = "";
        public int day;
    }

    /// <summary>
    /// Alternates fields and properties, so that a writer listing all fields before all properties
    /// would get the order wrong.
    /// </summary>
    public class Mixed
    {
        public int first = 1;
        public string Second { get; set; } = "two";
        public float third = 3.5f;
        public bool Fourth { get; set; } = true;
        /// <summary>
        /// Has no setter, so it is written (1 * 10 gives 10) but cannot be read back.
        /// </summary>
        public int Computed => first * 10;
    }

    public sealed class Derived : Mixed
    {
        public int own = 7;
    }

    public sealed class Floats
    {
        public float a;
        public float[] many = [];
        public double d;
    }

    public enum Direction
    {
        Up,
        Left,
    }

    /// <summary>
    /// The default is Left, number 1, so an enum left unread cannot pass for Up.
    /// </summary>
    public sealed class WithEnum
    {
        public Direction direction = Direction.Left;
    }

    public sealed class Field
    {
        public int[] field = [];
        public string[] plantType = [];
    }

    [Fact]
    public void Writes_public_fields_compactly_in_declaration_order()
    {
        Assert.Equal("{\"Date\":\"\",\"day\":0}", Json.Write(new DailyRecord()));
        Assert.Equal("{\"Date\":\"2026-12-22\",\"day\":3}", Json.Write(new DailyRecord { Date = "2026-12-22", day = 3 }));
    }

    [Fact]
    public void Fields_and_properties_keep_their_declaration_order_base_class_first()
    {
        Assert.Equal("{\"first\":1,\"Second\":\"two\",\"third\":3.5,\"Fourth\":true,\"Computed\":10}", Json.Write(new Mixed()));
        // The inherited members come first and "own" last, although own belongs to the type being
        // written.
        Assert.Equal("{\"first\":1,\"Second\":\"two\",\"third\":3.5,\"Fourth\":true,\"Computed\":10,\"own\":7}", Json.Write(new Derived()));
    }

    [Fact]
    public void Reads_fields_and_properties_back()
    {
        // The members come in another order than declared, and the unknown one holds an array,
        // which must be skipped whole.
        var read = Json.Read<Derived>("{\"own\":1,\"first\":2,\"Second\":\"x\",\"third\":0.25,\"Fourth\":false,\"unknown\":[1,2]}");

        Assert.Equal((1, 2, "x", 0.25f, false), (read.own, read.first, read.Second, read.third, read.Fourth));
    }

    [Fact]
    public void Arrays_round_trip()
    {
        var written = Json.Write(new Field { field = [2, 0], plantType = ["corn", "0"] });

        Assert.Equal("{\"field\":[2,0],\"plantType\":[\"corn\",\"0\"]}", written);
        var read = Json.Read<Field>(written);
        Assert.Equal([2, 0], read.field);
        Assert.Equal(["corn", "0"], read.plantType);
    }

    [Fact]
    public void Floats_round_trip_bit_for_bit()
    {
        // These are values that a careless format loses: the sign of negative zero, numbers too
        // small for normal precision (float.Epsilon and 1e-39), the largest float, and NaN and
        // infinity, which plain JSON has no numbers for.
        float[] samples = [0.00234f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, 123456.79f, 1e-39f, float.NaN, float.PositiveInfinity];
        var written = Json.Write(new Floats { a = 0.00234f, many = samples, d = 0.1 + 0.2 });

        // A float must be written with its own short digits. Widened to a double first, it would
        // show a long tail after 0.00234.
        Assert.StartsWith("{\"a\":0.00234,", written);
        var read = Json.Read<Floats>(written);
        Assert.Equal(BitConverter.SingleToInt32Bits(0.00234f), BitConverter.SingleToInt32Bits(read.a));
        // Bits are compared because 0 and -0 count as equal as floats, so a lost sign would go
        // unnoticed.
        Assert.Equal(samples.Select(BitConverter.SingleToInt32Bits), read.many.Select(BitConverter.SingleToInt32Bits));
        // The sum is not exactly 0.3 but 0.30000000000000004, so it survives just when all its
        // digits are written.
        Assert.Equal(0.1 + 0.2, read.d);
    }

    [Fact]
    public void Enums_are_written_by_name_and_read_by_name_or_number()
    {
        Assert.Equal("{\"direction\":\"Left\"}", Json.Write(new WithEnum()));
        Assert.Equal(Direction.Up, Json.Read<WithEnum>("{\"direction\":\"Up\"}").direction);
        Assert.Equal(Direction.Left, Json.Read<WithEnum>("{\"direction\":1}").direction);
    }

    [Fact]
    public void Non_ascii_text_stays_readable()
    {
        Assert.Equal("{\"Date\":\"Запчасти <color=lime>\",\"day\":0}", Json.Write(new DailyRecord { Date = "Запчасти <color=lime>" }));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"day\":\"three\"}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Garbled_text_throws_a_format_exception(string text)
    {
        // The cases include broken syntax, a word where a number belongs, an array in place of an
        // object, and a bare null, which is valid JSON but holds no record. All of them must give
        // the same exception type.
        var error = Assert.Throws<FormatException>(() => Json.Read<DailyRecord>(text));

        // The message names the target type, which tells a maintainer which kind of record was
        // bad.
        Assert.Contains(nameof(DailyRecord), error.Message);
        Assert.False(Json.TryRead<DailyRecord>(text, out var value));
        Assert.Null(value);
    }

    [Fact]
    public void Try_read_reads_good_text_and_refuses_null()
    {
        Assert.True(Json.TryRead<DailyRecord>("{\"Date\":\"d\",\"day\":5}", out var value));
        Assert.Equal(("d", 5), (value!.Date, value.day));
        Assert.False(Json.TryRead<DailyRecord>(null, out _));
    }

    [Fact]
    public void Hand_written_files_may_have_comments_and_trailing_commas()
    {
        // The comment runs to the end of the line, so the newline in the text is needed before
        // "day".
        var read = Json.Read<DailyRecord>("{ // the day\n \"day\": 4, }");

        Assert.Equal(4, read.day);
    }
}
