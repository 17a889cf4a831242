namespace Fathom.Host.Audio;

/// <summary>
/// The ear's weighting for loudness: a high shelf of about +4 dB above 2 kHz (the head) and a high-pass near
/// 38 Hz, two biquads whose coefficients follow from their analogue shapes at any sample rate. One per channel.
/// </summary>
public struct KWeighting
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _c1, _c2;
    private double _x1, _x2, _y1, _y2, _u1, _u2, _z1, _z2;

    public KWeighting(int rate)
    {
        this = default;
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        double q = 0.7071752369554196, vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        _b0 = (vh + vb * k / q + k * k) / a0;
        _b1 = 2 * (k * k - vh) / a0;
        _b2 = (vh - vb * k / q + k * k) / a0;
        _a1 = 2 * (k * k - 1) / a0;
        _a2 = (1 - k / q + k * k) / a0;
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        _c1 = 2 * (k * k - 1) / a0;
        _c2 = (1 - k / q + k * k) / a0;
    }

    /// <summary>The weighted sample.</summary>
    public double Next(double x)
    {
        double u = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _u1 - _a2 * _u2;
        _x2 = _x1; _x1 = x; _u2 = _u1; _u1 = u;
        double z = u - 2 * _y1 + _y2 - _c1 * _z1 - _c2 * _z2;
        _y2 = _y1; _y1 = u; _z2 = _z1; _z1 = z;
        return z;
    }
}
