using System.Globalization;

namespace VkCustomization
{
    /// <summary>
    /// The fire rate's upgrade arithmetic. The rate is a float stepped down by a float, and float sums drift: seven
    /// steps of 0.01 from 0.15 leave 0.08000001, a hair above a limit of 0.08, and an eighth full-price click would
    /// move it by nothing anyone can see. Here each step is taken in decimal, from the floats rounded to the seven
    /// significant digits they hold, so 0.15 − 0.01 is the float of 0.14 and the steps land on the values they
    /// name; and a value within a small part of a step of its limit is at it.
    /// </summary>
    public static class RateSteps
    {
        /// <summary>The share of a step within which a value counts as at its limit.</summary>
        public const float AtLimitShare = 0.01f;

        // Beyond this the decimal type cannot hold the value; such rates are nonsense anyway and step as floats.
        private const float DecimalRange = 1e9f;

        /// <summary>True when <paramref name="value"/> is at or below <paramref name="limit"/>, give or take a small part of <paramref name="step"/>.</summary>
        public static bool IsAtLimit(float value, float limit, float step) =>
            !(value - limit > MathF.Max(step, 0f) * AtLimitShare);

        /// <summary>
        /// <paramref name="value"/> less one <paramref name="step"/>, kept between <paramref name="limit"/> and
        /// <paramref name="ceiling"/>; a result within a small part of a step of the limit is the limit itself.
        /// </summary>
        public static float StepDown(float value, float step, float limit, float ceiling)
        {
            float next = Representable(value) && Representable(step)
                ? (float)((decimal)value - (decimal)step)
                : value - step;
            if (IsAtLimit(next, limit, step)) return limit;
            return Math.Clamp(next, limit, ceiling);
        }

        /// <summary>
        /// A rate as the store shows it: six significant digits, so a value that older float sums left at
        /// 0.2799999 reads 0.28; 0.3 still shows as 0.3.
        /// </summary>
        public static string Text(float value) => value.ToString("G6", CultureInfo.InvariantCulture);

        private static bool Representable(float v) => float.IsFinite(v) && MathF.Abs(v) < DecimalRange;
    }
}
