/*
 * Pins the stored form of player progress: the JSON of records and date wrappers, the text of
 * dates and the text of a vector. Values are written to PlayerPrefs and read back through
 * Progress, or converted directly with JsonUtility. Unreadable text must give a fresh record or
 * the caller's fallback together with a logged error, not an exception. Tests that change the
 * current culture restore it in a finally block, so a failed assertion cannot leave it changed.
 */
using System.Globalization;
using Core.Data;
using Hordekeep.Engine;
using V3 = Core.Serializable.Vector3;

namespace Hordekeep.GameTests.CoreTests;

public sealed class ProgressEncodingTests : CoreTest
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        // The store holds nothing, so each read below has to fall back to its default, and must do
        // so without logging an error.
        Assert.Empty(PlayerPrefs.Store.Keys);
        Assert.False(Progress.GetBool(ProgressKeys.WasDead, ProgressKeys.WasDeadDefault));
        Assert.True(Progress.GetBool(ProgressKeys.FirstGift, ProgressKeys.FirstGiftDefault));
        Assert.Equal(ProgressKeys.PlayerPlaceDefault, PlayerPrefs.GetInt(ProgressKeys.PlayerPlace, ProgressKeys.PlayerPlaceDefault));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.LevelNum));
        var status = Progress.GetRecord<ProgressStatus>("SkinRed");
        Assert.Equal((0, false, false), (status.progress, status.isOpen, status.canBeOpened));
        // Today is read once and used as both fallback and expected value, so midnight passing
        // between two reads cannot break the test.
        var today = DateTime.Today;
        Assert.Equal(today, Progress.GetDate(ProgressKeys.ClaimDate, today));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Records_are_compact_json_with_members_in_field_order()
    {
        var status = JsonUtility.FromJson<ProgressStatus>("{\"progress\":2,\"isOpen\":false,\"canBeOpened\":false}");
        status.isOpen = true;
        // The text is compared exactly, so whitespace, a changed member order or a lost progress
        // of 2 would all fail here.
        Assert.Equal("{\"progress\":2,\"isOpen\":true,\"canBeOpened\":false}", JsonUtility.ToJson(status));

        var start = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        // StartTime is assigned first, yet EndTime comes first in the expected JSON: the order
        // follows the type's fields and not the assignments.
        var castle = new CastleSaveModel { StartTime = start, EndTime = start.AddHours(2), Purchased = true };
        var json = JsonUtility.ToJson(castle);
        // A date is stored as a Windows file time, which counts 100-nanosecond ticks in UTC, so
        // the number does not depend on the time zone of the reader.
        Assert.Equal($"{{\"EndTime\":{{\"value\":{start.AddHours(2).ToFileTime()}}},\"StartTime\":{{\"value\":{start.ToFileTime()}}},\"Purchased\":true}}", json);
        Assert.Equal(start.ToUniversalTime().ToFileTimeUtc(), castle.StartTime.value);

        var back = JsonUtility.FromJson<CastleSaveModel>(json);
        DateTime read = back.StartTime;
        // DateTime equality compares ticks and ignores Kind, so Kind needs its own check.
        Assert.Equal(DateTimeKind.Local, read.Kind);
        Assert.Equal(start, read);

        Assert.StartsWith("{\"startTime\":{\"value\":", JsonUtility.ToJson(new PassiveGameSaveModel()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"progress\":\"lots\",\"isOpen\":true}")]
    [InlineData("{\"progress\":1,\"isOpen\":tru")]
    public void An_unreadable_record_reads_fresh_and_logs(string stored)
    {
        PlayerPrefs.SetString("Hat1", stored);
        var status = Progress.GetRecord<ProgressStatus>("Hat1");
        // Nothing is kept from a partly readable record: one row has a valid isOpen of true and
        // another a progress of 1 before the text breaks off, yet both must read as 0 and false.
        Assert.Equal((0, false), (status.progress, status.isOpen));
        Assert.NotEmpty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Date_times_round_trip_in_one_invariant_form()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA"); // another calendar and digits
            // 1234567 ticks are 0.1234567 seconds, which uses all seven decimals and shows up any
            // rounding in the stored text.
            var local = new DateTime(2026, 12, 23, 23, 59, 58, DateTimeKind.Local).AddTicks(1234567);
            Progress.SetDate("ClaimDate", local);
            var text = PlayerPrefs.GetString("ClaimDate");
            // Only the start is compared, because a zone offset after it would differ between
            // machines.
            Assert.StartsWith("2026-12-23T23:59:58.1234567", text);

            // Reading under a different culture than the one used for writing shows that neither
            // side depends on it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var read = Progress.GetDate("ClaimDate", DateTime.MinValue);
            Assert.Equal(local, read);
            Assert.Equal(DateTimeKind.Local, read.Kind);

            // A UTC time is stored as the same instant in local time.
            var utc = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
            Progress.SetDate("ClaimTime", utc);
            Assert.Equal(utc, Progress.GetDate("ClaimTime", DateTime.MinValue).ToUniversalTime());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("")]
    public void Date_times_written_by_older_releases_in_the_device_culture_still_read(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var when = new DateTime(2025, 11, 9, 17, 30, 5, DateTimeKind.Local);
            // This text has whole seconds, so the sample time has no fraction. Day 9 and month 11
            // can both pass as a month: en-US writes 11/9/2025, and reading it day first would
            // give 11 September.
            PlayerPrefs.SetString("ClaimDate", when.ToString(CultureInfo.CurrentCulture));
            Assert.Equal(when, Progress.GetDate("ClaimDate", DateTime.MinValue));

            PlayerPrefs.SetString("ClaimDate", "half past never");
            Assert.Equal(DateTime.MinValue, Progress.GetDate("ClaimDate", DateTime.MinValue));
            // Exactly one error means that the readable date above was accepted without logging.
            Assert.Single(Lines(LogLevel.Error));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Serialisable_vector_text_form_ignores_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            V3 v = new System.Numerics.Vector3(1.5f, -2f, 0.25f);
            // German writes 1.5 as "1,5", which could not be told apart from the commas between
            // the components.
            Assert.Equal("[1.5, -2, 0.25]", v.ToString());
            System.Numerics.Vector3 back = v;
            Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 0.25f), back);
            Assert.Equal("{\"x\":1.5,\"y\":-2,\"z\":0.25}", JsonUtility.ToJson(v));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
