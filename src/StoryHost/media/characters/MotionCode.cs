namespace StoryHost.Media.Characters;

/// <summary>The integer a motion name stands for on a model's animator ("AnimInt").</summary>
public static class MotionCode
{
    /// <summary>
    /// The number after the last "_"; but a name whose last "_" comes at index 5 or later is a one-shot variant named by
    /// its second piece: "A" is 201, "B" 202, anything else 203. Throws <see cref="FormatException"/> when the last
    /// part is not a number.
    /// </summary>
    public static int Of(string name)
    {
        var last = name.LastIndexOf('_');
        var n = int.Parse(last < 0 ? name : name[(last + 1)..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
        if (last < 5) return n;
        return name.Split('_')[1] switch
        {
            "A" => 201,
            "B" => 202,
            _ => 203,
        };
    }
}
