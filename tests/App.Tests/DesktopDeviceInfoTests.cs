/*
 * Checks the language and country that DesktopDeviceInfo reports under a given culture, including
 * the invariant one, where "en" and an empty country are expected.
 */
using System.Globalization;

namespace Hordekeep.App.Tests;

public class DesktopDeviceInfoTests
{
    [Theory]
    [InlineData("", "en", "")]
    [InlineData("de-AT", "de", "AT")]
    public void The_locale_reported_is_a_language_code_even_without_a_locale_set(string culture, string language, string country)
    {
        // Put back in the finally block, so that later tests do not inherit the changed culture.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
            var device = new DesktopDeviceInfo(Path.GetTempPath());
            Assert.Equal((language, country), (device.LocaleLanguage, device.LocaleCountry));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
