using System.Collections;
using System.Globalization;
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Number formatting, small random and math helpers, and the delayed and repeating call routines.</summary>
public static class Utility
{
    /// <summary>
    /// Money text: whole numbers up to 999 (9999 with <paramref name="showUpTo10k"/>), then K, M and B with at
    /// most one or two decimals; anything below 0.1 (negative amounts down to the threshold included) is "0".
    /// </summary>
    public static string FormatBigNumbers(double num, bool showUpTo10k)
    {
        double threshold = showUpTo10k ? 9999 : 999;
        var inv = CultureInfo.InvariantCulture;
        if (num > 999999999 || num < -999999999) return num.ToString("0,,,.##B", inv);
        if (num > 999999 || num < -999999) return num.ToString("0,,.#M", inv);
        if (num > threshold || num < -threshold) return num.ToString("0,.#K", inv);
        if (!(num >= 0.1)) return "0";
        var text = num.ToString("####", inv);
        return text.Length == 0 ? "0" : text;
    }

    /// <summary>The nearest multiple of 5.</summary>
    public static int RoundOff(int i) => (int)Math.Round(i / 5.0) * 5;

    /// <summary>The numbers 0 to count - 1 shuffled by a generator seeded with <paramref name="seed"/>, then the first <paramref name="howManyRandom"/>.</summary>
    public static List<int> RandomNumbers(int count, int howManyRandom, int seed)
    {
        count = Math.Max(count, 0);
        var numbers = new int[count];
        for (int i = 0; i < count; i++) numbers[i] = i;
        var random = new SeededRandom(seed);
        for (int i = 0; i < count; i++)
        {
            int j = random.NextInt(0, count);
            (numbers[i], numbers[j]) = (numbers[j], numbers[i]);
        }
        int take = Math.Clamp(howManyRandom, 0, count);
        var result = new List<int>(take);
        for (int i = 0; i < take; i++) result.Add(numbers[i]);
        return result;
    }

    /// <summary>A vector with each coordinate uniformly random in its range.</summary>
    public static Vector3 RandomVector(float minX, float maxX, float minY, float maxY, float minZ, float maxZ) =>
        new(RandomSource.Range(minX, maxX), RandomSource.Range(minY, maxY), RandomSource.Range(minZ, maxZ));

    /// <summary>True when a UI hit test at the current pointer position finds at least one UI element.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.current.IsPointerOverGameObject();

    /// <summary>
    /// Waits <paramref name="time"/> seconds of game time, then runs <paramref name="callback"/>. A time of 0 or
    /// less runs it at once, inside the call that starts the routine; nothing counts while the time scale is 0.
    /// </summary>
    public static IEnumerator Delay(float time, Action? callback)
    {
        float counter = 0;
        while (counter < time)
        {
            counter += Time.deltaTime;
            yield return null;
        }
        callback?.Invoke();
    }

    /// <summary>
    /// Runs <paramref name="callBack"/> after <paramref name="startAfter"/> unscaled seconds and then every
    /// <paramref name="repeat"/> unscaled seconds, without end. Frames of 1 s or longer add no time, so a return
    /// from the background never causes a burst; at most one call happens per frame. A start of 0 calls at once.
    /// </summary>
    public static IEnumerator InvokeRepeatingUnscaled(Action? callBack, float startAfter, float repeat)
    {
        float startCounter = 0;
        float repeatCounter = 0;
        while (startCounter < startAfter)
        {
            float dt = Time.unscaledDeltaTime;
            if (dt < 1f) startCounter += dt;
            yield return null;
        }
        callBack?.Invoke();
        while (true)
        {
            while (repeatCounter < repeat)
            {
                float dt = Time.unscaledDeltaTime;
                if (dt < 1f) repeatCounter += dt;
                yield return null;
            }
            repeatCounter = 0;
            callBack?.Invoke();
            yield return null;
        }
    }
}
