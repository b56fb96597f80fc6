/*
 * Clones an inactive template with children, components and cross references, and checks that the
 * copy is complete, live and separate from it. Car and Wheel add reference fields to Probe, whose
 * recorded lifecycle calls show what ran and in what order. References to objects within the
 * template must lead to their counterparts in the copy, while those to outside objects stay as
 * they are.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Core;

public class CloneTests
{
    private sealed class Wheel : Probe
    {
        public Car? Owner;
    }

    private sealed class Car : Probe
    {
        public Wheel? Front;
        public Transform? FrontTransform;
        public SceneObject? Self;
        public SceneObject? Road; // outside the template: stays shared
        public Wheel[] Wheels = [];
        public List<Transform> Points = new();
        public int Speed;
        public string? NameSeenWhenCloned;

        protected internal override void OnCloned() => NameSeenWhenCloned = SceneObject.Name;
    }

    [Fact]
    public void An_inactive_template_clones_into_an_independent_live_copy_whose_references_point_at_the_copy()
    {
        // All three probes write to this one list, and the checks at the end rely on the cloned
        // probes writing to it as well.
        var calls = new List<string>();
        using var host = InlineScene.Host(s =>
        {
            var road = s.CreateObject("Road");
            var template = s.CreateObject("Car");
            // Deactivating comes before any component is added, so the template's probes never get
            // a lifecycle call and every entry recorded later belongs to the copy.
            template.SetActive(false);
            var front = s.CreateObject("Front", template);
            var back = s.CreateObject("Back", template);
            var pivot = s.CreateObject("Pivot", front);
            var car = template.AddComponent<Car>(c => { c.Id = "car"; c.Calls = calls; c.RecordPerFrameCalls = false; });
            var fw = front.AddComponent<Wheel>(w => { w.Id = "front"; w.Calls = calls; w.RecordPerFrameCalls = false; w.Owner = car; });
            var bw = back.AddComponent<Wheel>(w => { w.Id = "back"; w.Calls = calls; w.RecordPerFrameCalls = false; w.Owner = car; });
            car.Front = fw;
            car.FrontTransform = front.Transform;
            car.Self = template;
            car.Road = road;
            car.Wheels = [fw, bw];
            // The list mixes an inner and an outer transform on purpose: in the copy the first
            // must be replaced and the second kept.
            car.Points = [pivot.Transform, road.Transform];
            car.Speed = 3;
        });
        var template = host.Scene.FindIncludingInactive("Car")!;
        var road = host.Find("Road")!;
        var original = template.GetComponent<Car>()!;
        host.RunFrames(2);
        Assert.Empty(calls);

        var copy = host.Scene.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var car = copy.GetComponent<Car>()!;
        var front = copy.FindChild("Front")!;
        // Changed on the copy only, so the template's Speed still being 3 shows that the two do
        // not share state.
        car.Speed = 9;
        // One frame gives the copy its start calls and exactly one OnFrame, which the counts below
        // expect.
        host.RunFrames(1);

        Assert.NotSame(template, copy);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Same(front.GetComponent<Wheel>(), car.Front);
        Assert.Same(front.Transform, car.FrontTransform);
        Assert.Same(copy, car.Self);
        Assert.Same(road, car.Road);
        Assert.Same(car, car.Front!.Owner);
        // Array elements must be redirected one by one and keep their order, front before back.
        Assert.Equal([front.GetComponent<Wheel>()!, copy.FindChild("Back")!.GetComponent<Wheel>()!], car.Wheels);
        Assert.Equal([copy.FindChild("Front/Pivot")!.Transform, road.Transform], car.Points);
        Assert.Equal("Car", car.NameSeenWhenCloned);

        // The template is untouched and got no calls; the copy got its creation and start calls.
        Assert.Equal(3, original.Speed);
        Assert.Same(template, original.Self);
        Assert.NotSame(original.Wheels, car.Wheels);
        Assert.Same(template.FindChild("Front")!.GetComponent<Wheel>(), original.Wheels[0]);
        Assert.Equal(0, original.Frames);
        foreach (var id in new[] { "car", "front", "back" })
        {
            // Exactly one rules out both a missed call and a repeated one for each component in
            // the copied hierarchy.
            Assert.Equal(1, calls.Count(c => c == id + ":create"));
            Assert.Equal(1, calls.Count(c => c == id + ":start"));
        }
        // The last create comes before the first start, so every component of the copy exists
        // before any OnStart looks for another.
        Assert.True(calls.FindLastIndex(c => c.EndsWith(":create")) < calls.FindIndex(c => c.EndsWith(":start")));
        Assert.Equal(1, car.Frames);
    }
}
