namespace Cubrava.Tests.Sound;

/// <summary>
/// Figures of a sound, as the notes on the game's sound give them: the peak, the share of its
/// energy above a frequency (through a fourth-order Butterworth high-pass), and the largest step
/// from one sample to the next. Samples are floats at full scale 1.
/// </summary>
public static class SoundFigures
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float most = 0;
        foreach (var x in samples)
        {
            most = MathF.Max(most, MathF.Abs(x));
        }

        return most;
    }

    /// <summary>The root mean square level of the samples.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples)
        {
            sum += (double)x * x;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static double Decibels(double level) => 20 * Math.Log10(Math.Max(level, 1e-12));

    /// <summary>The share (0 to 1) of the energy above <paramref name="hertz"/>, through a fourth-order Butterworth high-pass.</summary>
    public static double ShareAbove(ReadOnlySpan<float> samples, int rate, double hertz)
    {
        var first = new HighPass(rate, hertz, 0.5412);
        var second = new HighPass(rate, hertz, 1.3066);
        double high = 0, all = 0;
        foreach (var s in samples)
        {
            double y = second.Next(first.Next(s));
            high += y * y;
            all += (double)s * s;
        }

        return all == 0 ? 0 : Math.Min(1, high / all);
    }

    /// <summary>One second-order section of a high-pass filter.</summary>
    private sealed class HighPass
    {
        private readonly double b0_, b1_, b2_, a1_, a2_;
        private double x1_, x2_, y1_, y2_;

        public HighPass(int rate, double hertz, double q)
        {
            double w = 2 * Math.PI * hertz / rate;
            double cos = Math.Cos(w);
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            b0_ = (1 + cos) / 2 / a0;
            b1_ = -(1 + cos) / a0;
            b2_ = b0_;
            a1_ = -2 * cos / a0;
            a2_ = (1 - alpha) / a0;
        }

        public double Next(double x)
        {
            double y = (b0_ * x) + (b1_ * x1_) + (b2_ * x2_) - (a1_ * y1_) - (a2_ * y2_);
            (x2_, x1_, y2_, y1_) = (x1_, x, y1_, y);
            return y;
        }
    }

    public static float LargestStep(ReadOnlySpan<float> samples)
    {
        float most = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            most = MathF.Max(most, MathF.Abs(samples[i] - samples[i - 1]));
        }

        return most;
    }

    public static float[] OfClip(short[] samples)
    {
        var result = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            result[i] = samples[i] / 32768f;
        }

        return result;
    }
}
