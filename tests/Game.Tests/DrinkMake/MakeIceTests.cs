using System.Numerics;
using Engine;
using Game.Content;
using Xunit;

namespace Game.Tests;

public sealed class MakeIceTests : IDisposable
{
    readonly DrinkMakeScene scene = new();
    public void Dispose() => scene.Dispose();

    Session2 Open()
    {
        var s = scene.Open<Session2>(DrinkMakeTemplates.Session2Name, StateGame.MakeIce, c => c.OnActiveState(StateGame.MakeIce));
        scene.Play.Step(3);
        return s;
    }

    List<ItemIceTrayPick> Items(Session2 s) =>
        Enumerable.Range(0, s.contentTrays!.ChildCount).Select(i => s.contentTrays.GetChild(i).SceneObject.GetComponent<ItemIceTrayPick>()!).ToList();

    /// <summary>Chooses the centred (first) tray and waits for the bottle to come in.</summary>
    Session2 OpenWithTray()
    {
        var s = Open();
        scene.Play.Tap(Items(s)[0]);
        scene.Play.Wait(0.8f);
        Assert.True(s.waterBottle!.canPouring);
        return s;
    }

    void PressBottle(float seconds) => scene.Play.Hold(scene.Find("BottleGlass"), seconds);

    float Fill(int tray) => scene.Find<Engine.Image>("TrayWater_" + tray).fillAmount;

    [Fact]
    public void Trays_are_numbered_from_one_and_a_side_tray_is_first_brought_to_the_centre()
    {
        var s = Open();
        var items = Items(s);
        Assert.Equal(new[] { 1, 2, 3 }, items.Select(i => i.idTray));
        Assert.True(items[0].isHighLight);

        scene.Play.Tap(items[1]);
        Assert.True(s.groupPickTray!.ActiveSelf); // only centred
        scene.Play.Wait(0.5f);
        Assert.True(items[1].isHighLight);
        scene.Play.Tap(items[1]);

        Assert.Equal(1, PlayerData.idTray);
        Assert.Equal(2, s.waterBottle!.idTray);
        Assert.Same(ResourcesData.Instance.GameDataSO.IceTrays.tray[1], s.iceTray!.image!.sprite);
        Assert.False(s.groupPickTray.ActiveSelf);
        Assert.True(s.groupMakeIce!.ActiveSelf);

        scene.Play.Wait(0.8f);
        PressBottle(1.2f);
        var anim = s.waterBottle.animIceTray!;
        Assert.True(anim.GetBool("isPouring2"));
        Assert.False(anim.GetBool("isPouring1"));
        Assert.True(Fill(2) > 0.1f);
        Assert.Equal(0f, Fill(1));
    }

    [Fact]
    public void Pouring_counts_only_while_water_flows_and_adds_up_across_presses_to_two_seconds()
    {
        var s = OpenWithTray();
        var bottle = s.waterBottle!;
        Assert.True(s.tutStep1!.ActiveSelf);

        // a press flows from 0.7 s on (0.5 s tilt, 0.2 s pause); the hint hides while it flows
        scene.Play.Host.PressPointer(Play.Center(scene.Find("BottleGlass")));
        scene.Play.Wait(1.2f);
        Assert.False(s.tutStep1.ActiveSelf);
        Assert.True(scene.Find("WaterStream").ActiveSelf);
        scene.Release();
        Assert.True(s.tutStep1.ActiveSelf);
        Assert.InRange(s.curWater, 0.45f, 0.55f);
        Assert.Equal(s.curWater / 2, Fill(1), 1);

        // released before the tilt completes: nothing flows, the pause is still announced
        int pauses = scene.Count("OnPausePouring");
        float before = s.curWater;
        PressBottle(0.45f);
        scene.Play.Wait(1f);
        Assert.Equal(before, s.curWater);
        Assert.Equal(1, scene.Count("OnProgressPouring"));
        Assert.Equal(pauses + 1, scene.Count("OnPausePouring"));

        // up to just below 2 s: still pouring
        scene.Play.Wait(0.6f);
        PressBottle(0.7f + (2f - s.curWater) - 0.06f);
        Assert.InRange(s.curWater, 1.9f, 1.999f);
        Assert.True(bottle.canPouring);
        Assert.Equal(0f, bottle.animIceTray!.speed);

        // the next flow reaches 2 s: the bottle is done and the water stays in the tray
        scene.Play.Wait(0.6f);
        PressBottle(1.2f);
        Assert.True(s.curWater >= 2f);
        Assert.False(bottle.canPouring);
        Assert.False(s.isPouring);
        Assert.Equal(1f, Fill(1), 2);
        float done = s.curWater;
        PressBottle(1.5f);
        Assert.Equal(done, s.curWater);
    }

    [Theory]
    [InlineData(0.45f, false)] // before the tilt completes
    [InlineData(0.6f, false)]  // after the tilt, before the flow starts 0.2 s later
    [InlineData(0.8f, true)]
    public void A_release_before_the_flow_starts_pours_nothing_then_or_later(float hold, bool flows)
    {
        var s = OpenWithTray();
        PressBottle(hold);
        float atRelease = s.curWater;
        scene.Play.Wait(3f);
        Assert.Equal(flows ? 1 : 0, scene.Count("OnProgressPouring"));
        Assert.Equal(atRelease, s.curWater);
        Assert.Equal(flows, s.curWater > 0);
        Assert.False(s.isPouring);
        Assert.False(s.waterBottle!.isPouring);
        Assert.False(scene.Find("WaterStream").ActiveSelf);
        Assert.Equal(0f, s.waterBottle.animIceTray!.speed);
        Assert.True(s.waterBottle.canPouring); // the step did not complete by itself
    }

    /// <summary>Pours 2 s in one press and waits until the fridge has come in and opened.</summary>
    Session2 OpenFridge()
    {
        var s = OpenWithTray();
        scene.Play.Host.PressPointer(Play.Center(scene.Find("BottleGlass")));
        Assert.True(scene.Play.Until(() => !s.waterBottle!.canPouring, 3f));
        scene.Release();
        // bottle upright 0.5 s (and out), fridge in after 1 s, 1 s, door open 0.4 s
        scene.Play.Wait(2.3f);
        Assert.False(s.iceTray!.canDrag);
        scene.Play.Wait(0.2f);
        Assert.True(s.iceTray.canDrag);
        var door = s.fridge!.door!;
        Assert.Equal(180f, door.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal("scene/fridge_door_open", door.sprite!.Name);
        return s;
    }

    [Theory]
    [InlineData(1.1f, false, false)] // at the threshold: no match
    [InlineData(1.1f, true, true)]   // just below
    [InlineData(1.4f, false, false)] // beside the fridge
    [InlineData(0.3f, true, true)]   // on the fridge
    public void The_tray_goes_in_only_when_dropped_closer_than_1_1_to_the_fridge(float distance, bool below, bool goesIn)
    {
        var s = OpenFridge();
        var tray = s.iceTray!;
        var fridge = s.fridge!;
        var start = tray.startPos;
        float d = scene.DragTo(tray.Transform, fridge.Transform, distance, below);
        Assert.Equal(distance, d, 4);
        Assert.Equal(goesIn, tray.isMatch);
        scene.Release();
        scene.Play.Wait(0.6f);
        if (goesIn)
        {
            Assert.Same(fridge.Transform, tray.Transform.Parent);
            Assert.Equal(0, tray.Transform.GetSiblingIndex());
        }
        else
        {
            Assert.NotSame(fridge.Transform, tray.Transform.Parent);
            Assert.True(Vector3.Distance(start, tray.Transform.Position) < 1e-3f);
            Assert.Equal(0f, fridge.door!.Transform.LocalEulerAngles.Y - 180f, 1);
        }
    }

    [Fact]
    public void The_fridge_closes_freezes_for_seven_seconds_and_completes_the_step_8_9_s_after_the_drop()
    {
        var s = OpenFridge();
        var fridge = s.fridge!;
        var tray = s.iceTray!;
        var startY = fridge.Transform.Position.Y;
        scene.DragTo(tray.Transform, fridge.Transform, 0.2f, fromBelow: true);
        scene.Release();

        // 0.3 s into the fridge, 0.2 s, then the door turns edge-on (0.2 s) while the fridge drops 2 and grows
        scene.Play.Wait(0.35f);
        Assert.Equal(new Vector3(0, -50, 0), tray.Transform.LocalPosition);
        scene.Play.Wait(0.45f);
        Assert.Equal(0.8f, tray.Transform.LocalScale.X, 3);
        Assert.Equal(1.35f, fridge.Transform.LocalScale.X, 2);
        Assert.Equal(startY - 2f, fridge.Transform.Position.Y, 2);
        Assert.Equal("scene/fridge_door", fridge.door!.sprite!.Name);
        Assert.True(fridge.sliderTime!.SceneObject.ActiveSelf);

        // closed at 0.9 s; freezing from 1.4 s for 7 s; the step completes 0.5 s later
        scene.Play.Wait(4.5f);
        Assert.InRange(fridge.sliderTime.value, 0.4f, 0.6f);
        Assert.DoesNotContain("OnCompleteStep", scene.Events);
        scene.Play.Wait(3.55f); // 8.85 s after the drop
        Assert.Equal(1f, fridge.sliderTime.value);
        Assert.Equal(1f, fridge.frozen!.Alpha, 3);
        Assert.Equal(0, scene.Count("OnCompleteStep"));
        scene.Play.Wait(0.15f);
        Assert.Equal(1, scene.Count("OnCompleteStep"));
        scene.Play.Wait(3f);
        Assert.Equal(1, scene.Count("OnCompleteStep"));
        Assert.Equal(startY - 2f, fridge.Transform.Position.Y, 2); // the shake ended where it began
    }

    [Fact]
    public void Once_in_the_fridge_the_tray_takes_no_more_drags()
    {
        var s = OpenFridge();
        var fridge = s.fridge!;
        var tray = s.iceTray!;
        scene.DragTo(tray.Transform, fridge.Transform, 0.2f, fromBelow: true);
        scene.Release();
        scene.Play.Wait(0.35f); // in, before the door closes
        var from = Play.Center(tray);
        scene.Play.Drag(from, from + new Vector2(-600, 200), 0.3f);
        scene.Play.Wait(1f);
        Assert.Same(fridge.Transform, tray.Transform.Parent);
        Assert.Equal(new Vector3(0, -50, 0), tray.Transform.LocalPosition);
        Assert.True(scene.Play.Until(() => scene.Count("OnCompleteStep") == 1, 10));
        Assert.Equal(new Vector3(0, -50, 0), tray.Transform.LocalPosition);
    }
}
