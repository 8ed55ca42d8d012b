using System.Globalization;
using System.Text;

namespace Twofold.Tests;

/// <summary>Scripts that play the day's game: from the game's start to the home screen, the daily button, then shots until the board fills.</summary>
public static class DailyScripts
{
    /// <summary>
    /// Shots spread sideways by <paramref name="_spread"/> canvas units, one every 75 frames; a new highest cube's
    /// offer is passed on (the click does nothing while it is not shown). Written to a file in <paramref name="_folder"/>.
    /// </summary>
    public static string Write(string _folder, int _spread)
    {
        // A player asked about sharing play data says no; once answered, the click does nothing.
        var sb = new StringBuilder("60 click SettingsButton\n100 click SettingsHomeButton\n200 click ConsentNoButton\n250 click DailyButton\n");
        var f = 330;
        for (var k = 0; k < 90; k++, f += 75)
        {
            var x = (540 + (k * 137 % 5 - 2) * _spread).ToString(CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"{f} press 540 300\n{f + 2} move {x} 300\n{f + 4} release {x} 300\n{f + 60} click NoThanksButton\n");
        }
        var path = Path.Combine(_folder, "daily-" + _spread.ToString(CultureInfo.InvariantCulture) + ".txt");
        File.WriteAllText(path, sb.ToString());
        return path;
    }
}
