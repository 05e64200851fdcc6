/*
 * Builds the object trees for the board's markers, the targeting arrow and the slow chain, and
 * hands each controller the renderers it drives. The three public methods share one order: create
 * the root, switch it off, add the controller, fill its fields, switch the root on, so no
 * controller is active while half wired. The marker prefabs are templates handed to the activation
 * controller, while the arrow and the slow chain are single objects without a parent, whose
 * controllers add the board's position themselves.
 */
using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>The board's markers, the targeting arrow and the slow chain's circles, built by code.</summary>
public static class MarkerTemplates
{
    const string OnTop = ViewTemplates.OnTopLayer;

    /// <summary>Cards whose input markers show the plain target or landing sign instead of their own icon.</summary>
    public static readonly string[] UseSimpleIcons = ["blank"];

    public static ActivationMarkerController CreateMarkers(Transform boardRoot)
    {
        var go = new GameObject("Markers", boardRoot);
        go.SetActive(false);
        var markers = go.AddComponent<ActivationMarkerController>();

        var activation = GameObject.CreateTemplate("ActivationMarker");
        // a bright edge and a halo, both just behind the card's face; the auras keep the edge only
        ViewTemplates.Sprite(activation, "Frame", "fx_marker", 0, new Vector3(0, 0, 0.0008f));
        // A step of 0.0001 deeper than the frame, so the halo lies behind the edge and not in the
        // same plane.
        ViewTemplates.Sprite(activation, "Halo", "fx_marker_halo", 0, new Vector3(0, 0, 0.0009f));
        markers.activationMarkerPrefab = activation;
        markers.targetMarkerPrefab = TargetMarker();
        markers.landingMarkerPrefab = LandingMarker();
        // Copied into a collection of the controller's own, so changing that one leaves the shared
        // array as it is.
        markers.useSimpleIcons = [.. UseSimpleIcons];
        go.SetActive(true);
        return markers;
    }

    /// <summary>
    /// Sorting order decides what covers what within a marker: frame 28, corners and trails 29, the
    /// icon's backing 30, icon 31. Parts start hidden unless active is passed.
    /// </summary>
    static SpriteRenderer Top(GameObject parent, string name, string sprite, int order, bool active = false) =>
        ViewTemplates.Sprite(parent, name, sprite, order, new Vector3(0, 0, -0.5f), active, OnTop);

    static (Transform root, SpriteRenderer icon) Icon(GameObject parent)
    {
        var root = new GameObject("IconRoot", parent.transform);
        var icon = Top(root, "Icon", "fx_target_icon", 31);
        return (root.transform, icon);
    }

    static GameObject TargetMarker()
    {
        var t = GameObject.CreateTemplate("TargetMarker");
        var marker = t.AddComponent<TargetInputMarkerController>();
        marker.underIcon = Top(t, "UnderIcon", "fx_under_icon", 30);
        (marker.iconRoot, marker.icon) = Icon(t);
        marker.defaultIcon = ArtLibrary.Get("fx_target_icon");
        return t;
    }

    static GameObject LandingMarker()
    {
        var t = GameObject.CreateTemplate("LandingMarker");
        var marker = t.AddComponent<FramedInputMarkerController>();
        marker.frame = Top(t, "Frame", "fx_frame", 28);
        marker.corners = Top(t, "Corners", "fx_corners", 29);
        marker.trails = Top(t, "Trails", "fx_trails", 29);
        // Replaces the position set by Top: 0.3 lower, with the same depth of -0.5.
        marker.trails.transform.localPosition = new Vector3(0, -0.3f, -0.5f);
        (marker.iconRoot, marker.icon) = Icon(t);
        marker.defaultIcon = ArtLibrary.Get("fx_landing_icon");
        return t;
    }

    public static TargetingArrowController CreateArrow()
    {
        var go = new GameObject("TargetingArrow");
        go.SetActive(false);
        var controller = go.AddComponent<TargetingArrowController>();
        var shaft = new GameObject("Arrow", go.transform);
        shaft.transform.localPosition = new Vector3(0, 0, -3f);
        var arrow = shaft.AddComponent<SpriteRenderer>();
        arrow.sprite = ArtLibrary.Get("fx_arrow_shaft");
        // Tiled, so that Draw can lengthen the shaft through its size without stretching the
        // sprite.
        arrow.drawMode = SpriteDrawMode.Tiled;
        arrow.size = new Vector2(1, 0.07f);
        arrow.sortingLayerName = OnTop;
        arrow.sortingOrder = 40;
        controller.arrow = arrow;
        // The list order matters: LayOutSegments starts at the target end, so index 0 must be the
        // head and the dots follow toward the origin.
        for (var i = 0; i < 24; i++)
        {
            var s = ViewTemplates.Sprite(shaft, "Segment" + i, i == 0 ? "fx_arrow_head" : "fx_arrow_dot", 41, Vector3.Zero, false, OnTop);
            controller._segments.Add(s);
        }
        shaft.SetActive(false);
        go.SetActive(true);
        return controller;
    }

    public static SlowChainController CreateSlowChain()
    {
        var go = new GameObject("SlowChain");
        go.SetActive(false);
        var chain = go.AddComponent<SlowChainController>();
        chain.circle = ViewTemplates.Sprite(go, "Circle", "fx_chain_circle", 25, default, false, OnTop);
        chain.circle2 = ViewTemplates.Sprite(go, "Limit", "fx_chain_limit", 26, default, false, OnTop);
        go.SetActive(true);
        return chain;
    }
}
