/*
 * Tests the tutorial overlay: stepping through pages, skipping a step without pages and
 * remembering seen steps across restarts. Pages writes images to the content folder and must run
 * before the step loads; NewTeach builds the component with its overlay and image hidden. Next
 * moves through the pages and, after the last one, closes the overlay and stores the step as seen.
 */
using Orvane.Tests.Support;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Game;

public class TeachTests() : HuntTest("location")
{
    /// <summary>Writes a step's pages as tiny PNGs into the content folder.</summary>
    void Pages(string step, int count)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Engine.Application.ContentPath, "Teach", step)).FullName;
        var tex = new Texture2D(2, 2, false);
        // Files are numbered from 1, while currentIndex counts from 0.
        for (int i = 0; i < count; i++) File.WriteAllBytes(Path.Combine(dir, $"{i + 1}.png"), tex.EncodeToPNG());
    }

    Teach NewTeach()
    {
        var overlay = new GameObject("teachObj", typeof(RectTransform));
        // Hidden from the start, so an active overlay later proves that a step opened it.
        overlay.SetActive(false);
        var page = new GameObject("page", typeof(RectTransform));
        page.SetActive(false);
        var teach = new GameObject("Teach").AddComponent<Teach>();
        teach.teachObj = overlay;
        teach.image = page.AddComponent<Image>();
        return teach;
    }

    [Fact]
    public void A_step_shows_its_pages_in_turn_and_is_stored_as_seen()
    {
        Pages("Search", 3);
        var teach = NewTeach();
        Runner.RunFrames(1); // the first frame starts the search step
        Assert.True(teach.teachObj!.ActiveSelf);
        Assert.Equal(0, teach.currentIndex);
        var shown = new List<Sprite?> { teach.image!.Sprite };
        teach.Next();
        shown.Add(teach.image.Sprite);
        teach.Next();
        shown.Add(teach.image.Sprite);
        // Three different sprites show that each call to Next changed the picture.
        Assert.Equal(3, shown.Distinct().Count());
        Assert.True(teach.teachObj.ActiveSelf);
        // The third call goes past the last page, which ends the step.
        teach.Next();
        Assert.False(teach.teachObj.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("TEACH_KEYSearch"));
        Assert.True(teach.search);
        Assert.True(LogHas("Search:-1:2"));
    }

    [Fact]
    public void A_step_without_pages_is_seen_at_once_without_the_overlay()
    {
        var teach = NewTeach();
        // No folder exists for this step, so it ends inside Load without a call to Next.
        teach.Load("Bag");
        Assert.False(teach.teachObj!.ActiveSelf);
        Assert.True(teach.bag);
    }

    [Fact]
    public void Seen_steps_stay_seen_across_a_restart_until_cleaned()
    {
        Pages("Box", 1);
        var teach = NewTeach();
        // The search step runs first and has no pages here, so it is over before the box step
        // starts.
        Runner.RunFrames(1);
        teach.StartBox();
        teach.Next();
        Assert.True(teach.box);
        // Written out now, because the second engine reads the stored values from the same folder.
        Prefs.Save();

        // a restart: a new engine on the same data folder
        var data = Engine.Application.DataPath;
        // The new engine becomes current, so the objects and Prefs below belong to it. Its
        // disposal must leave the data folder in place for the third engine.
        using (var second = Engine.Create(new EngineOptions { DataPath = data, ContentPath = Engine.Application.ContentPath, Clock = new ManualClock(FrameStep), LogToFile = false, LogToStandardError = false }))
        {
            var again = NewTeach();
            new HeadlessRunner(second).RunFrames(1);
            again.StartBox();
            Assert.False(again.teachObj!.ActiveSelf);
            again.CleanData();
            Assert.True(again.box); // flags in memory are not re-read
            // Saves the removal as well; otherwise the third engine could still find the step
            // marked as seen.
            Prefs.Save();
        }

        using var third = Engine.Create(new EngineOptions { DataPath = data, ContentPath = Engine.Application.ContentPath, Clock = new ManualClock(FrameStep), LogToFile = false, LogToStandardError = false });
        var fresh = NewTeach();
        new HeadlessRunner(third).RunFrames(1);
        fresh.StartBox();
        // The overlay opens again, so CleanData did clear the stored mark even though the flag in
        // memory stayed set.
        Assert.True(fresh.teachObj!.ActiveSelf);
    }
}
