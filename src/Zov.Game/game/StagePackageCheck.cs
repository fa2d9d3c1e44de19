/*
 * Collects faults in the parallel arrays of a scene or prefab record as messages in a list the
 * caller owns, so one call can report several. Both Check overloads hand named groups of arrays to
 * Same, which tests for null first and then for equal length. The prefab overload goes on to
 * compare image indices with the image count. Nothing is returned or thrown for a bad record: it
 * passes when its call adds no message.
 */
namespace Zov.Game;

/// <summary>
/// Checks a package's records before they are used: arrays present, parallel arrays of equal
/// length, image indices inside the image list. A package that fails is not loaded.
/// </summary>
public static class StagePackageCheck
{
    public static void Check(StageSceneSeriData scene, List<string> errors)
    {
        Same(errors, "stage scene spawns", ("spawnSources", scene.spawnSources), ("spawnIds", scene.spawnIds),
            ("spawnPoss", scene.spawnPoss), ("spawnEulers", scene.spawnEulers), ("spawnScales", scene.spawnScales));
        Same(errors, "stage scene seats", ("customerDummyPoints", scene.customerDummyPoints), ("customerTipsDummyPoints", scene.customerTipsDummyPoints));
    }

    public static void Check(PrefabSeriData p, List<string> errors)
    {
        var where = "prefab " + p.key;
        if (p.key == null) errors.Add("prefab without a key");
        Same(errors, where + " images", ("imagePoss", p.imagePoss), ("imageEulers", p.imageEulers), ("imageSizes", p.imageSizes),
            ("imageScale", p.imageScale), ("imagePaths", p.imagePaths), ("imageActiveStates", p.imageActiveStates));
        Same(errors, where + " slots", ("dummyPoints", p.dummyPoints), ("dummyPointEulers", p.dummyPointEulers), ("dummyPointScales", p.dummyPointScales));
        // A group of one has nothing to be compared with, so this only requires the array to be
        // present.
        Same(errors, where + " progress", ("progressHudDummyPoints", p.progressHudDummyPoints));
        Same(errors, where + " tap areas", ("colliderAreaCenter", p.colliderAreaCenter), ("colliderAreaSize", p.colliderAreaSize), ("colliderScales", p.colliderScales));
        Same(errors, where + " effects", ("fxPoss", p.fxPoss), ("fxEulers", p.fxEulers), ("fxScales", p.fxScales), ("fxResourcesPaths", p.fxResourcesPaths));
        Same(errors, where + " sounds", ("sfxKeys", p.sfxKeys), ("onDisableCloseSfxSettings", p.onDisableCloseSfxSettings));
        Same(errors, where + " processing", ("pscDeactiveStates", p.pscDeactiveStates), ("pscStandByGoIndices", p.pscStandByGoIndices),
            ("pscRunningGoIndices", p.pscRunningGoIndices), ("pscOnRunningSfxKeys", p.pscOnRunningSfxKeys),
            ("pscOnCompleteSfxKeys", p.pscOnCompleteSfxKeys), ("pscOnOvercookSfxKeys", p.pscOnOvercookSfxKeys));
        // A missing image list counts as no images, so index 0 is then reported as well.
        var images = p.imagePaths?.Length ?? 0;
        foreach (var (name, indices) in new[] { ("pscStandByGoIndices", p.pscStandByGoIndices), ("pscRunningGoIndices", p.pscRunningGoIndices) })
        {
            // A null array was already covered by the processing group above, which reports the
            // first missing array it meets.
            if (indices == null) continue;
            // Only the upper bound is tested, because StageKitchenItemBuilder takes a negative
            // index to mean no image. With 3 images, -1 to 2 pass and 3 is reported.
            foreach (var i in indices)
                if (i >= images) errors.Add($"{where}: {name} names image {i} of {images}");
        }
    }

    private static void Same(List<string> errors, string where, params (string name, Array? array)[] arrays)
    {
        foreach (var (name, array) in arrays)
        {
            // Lengths cannot be compared once an array is null, so the first missing one ends the
            // check of its group.
            if (array == null)
            {
                errors.Add($"{where}: {name} is missing");
                return;
            }
        }
        // The first array sets the expected length: lengths 3, 3, 2 give one message, while 2, 3,
        // 3 give two.
        var length = arrays[0].array!.Length;
        foreach (var (name, array) in arrays)
        {
            if (array!.Length != length)
                errors.Add($"{where}: {name} has {array.Length} entries, {arrays[0].name} has {length}");
        }
    }
}
