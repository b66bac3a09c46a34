using System.Collections;
using System.Globalization;
using System.Text;
using Ridevale.Platform;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Services;

public static class ToolUtils
{
    /// <summary>True when the platform reports any network, carrier or local.</summary>
    public static bool IsInternetAvailable(INetworkReachability network) =>
        network.Reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Calls the function after the given seconds of game time, on the given behaviour: hiding or
    /// destroying its object cancels the call. The function may be null (just a timer).
    /// </summary>
    public static Routine DelayFunction(Behaviour monoBehavior, Action? functionWantDelay, float timeDelay) =>
        monoBehavior.StartCoroutine(IEWait(functionWantDelay, timeDelay));

    private static IEnumerator IEWait(Action? functionWantDelay, float timeDelay)
    {
        yield return new WaitForSeconds(timeDelay);
        functionWantDelay?.Invoke();
    }

    /// <summary>
    /// A duration as its shown parts (hours, minutes, seconds; two digits at least) joined by the
    /// separator. Minutes never include full hours: 5400 s as minutes and seconds is "30:00".
    /// </summary>
    public static string ConvertIntToTimeString(int timer, string seperator, bool isShowHour, bool isShowMinute, bool isShowSec)
    {
        var hours = timer / 3600;
        var minutes = timer % 3600 / 60;
        var seconds = timer % 60;
        var text = new StringBuilder(16);
        void Part(bool shown, int value)
        {
            if (!shown)
                return;
            if (text.Length > 0)
                text.Append(seperator);
            text.Append(value.ToString("00", CultureInfo.InvariantCulture));
        }
        Part(isShowHour, hours);
        Part(isShowMinute, minutes);
        Part(isShowSec, seconds);
        return text.ToString();
    }
}
