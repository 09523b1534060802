/*
 * Holds the clock's fast formatting to the same text as the standard F2 format, while requiring
 * that repeated readings create no new strings.
 */
using System.Globalization;

namespace Kivora.Game.Tests.QuizEngine;

public class ClockFormatTests
{
    [Fact]
    public void Readings_print_exactly_as_two_decimal_formatting_does_even_at_rounding_boundaries()
    {
        var values = new List<double> { 0, -0.001, 9.995, 9.9949999, 10, 10.004, 10.005, 10.5, 12.345, 0.125, 1.005, 2.675, 0.145 };
        for (int i = 0; i <= 110_000; i++) values.Add(i * 1e-4);
        // Tries each half-hundredth and a point just either side, such as 0.005 give or take 1e-9,
        // where rounding is most easily wrong.
        for (int k = 0; k <= 1005; k++)
            foreach (var d in new[] { -1e-9, 0, 1e-9 })
                values.Add((k + 0.5) / 100 + d);
        foreach (var v in values)
            Assert.Equal(v.ToString("F2", CultureInfo.InvariantCulture), CountUpTimer.Format(v));
    }

    [Fact]
    public void The_same_reading_is_the_same_string_so_a_clock_allocates_nothing_per_frame()
    {
        // Both round to 3.14. These calls also get any one-time set-up done before allocation is
        // measured.
        Assert.Same(CountUpTimer.Format(3.141), CountUpTimer.Format(3.138));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) CountUpTimer.Format(i / 100.0 + 0.0001);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_budget_clock_reads_as_its_own_formatting_did_up_to_thirty_seconds()
    {
        for (int i = 0; i <= 300_000; i++)
        {
            // Covers 0 to 30 in steps of 0.0001 as floats, which widen to double when passed to
            // Format.
            float left = i * 1e-4f;
            Assert.Equal(left.ToString("F2", CultureInfo.InvariantCulture), CountUpTimer.Format(left));
        }
    }
}
