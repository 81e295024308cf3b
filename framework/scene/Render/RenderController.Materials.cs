using Engine;

namespace Tessara;

public partial class RenderController
{
    /// <summary>
    /// Loads the materials one after another, a frame apart, on channel Appearence at priority HERO, and appends those
    /// that loaded after the renderer's own. A material whose shader the platform does not support gets the shader
    /// <see cref="LoaderMgr.FindShader"/> finds by the same name. The first failed load stops the ones after it;
    /// what loaded before is still appended. Always reports 0.
    /// </summary>
    public void AppendMaterials(string[]? appendMaterials, Action<int>? callback)
    {
        if (appendMaterials is null || appendMaterials.Length == 0)
        {
            callback?.Invoke((int)LocalCode.SUCCESS);
            return;
        }
        int version = _version;
        int n = appendMaterials.Length;
        CapList<Action<Action<int>>?> tasks = CapList<Action<Action<int>>?>.Alloc(n);
        CapList<Material> loaded = CapList<Material>.Alloc(n);
        // The address of each loaded material, entry for entry, to give its reference back when nothing takes it.
        var addresses = new List<string>(n);
        for (int i = 0; i < n; i++)
        {
            string address = appendMaterials[i] ?? string.Empty;
            tasks.Add(done =>
            {
                // A controller ended or set up again meanwhile loads no more for the earlier skin.
                if (version != _version) done((int)LocalCode.CANCELED);
                else LoadMaterial(address, loaded, addresses, done);
            });
        }
        AsyncHelper.Waterfall(tasks, _ =>
        {
            bool current = version == _version;
            if (current && loaded.Count > 0 && EngineObject.Alive(smr))
            {
                smr!.AppendMaterial(loaded.ToArray());
                // The skin holds them now: their references go back when it is unloaded.
                _materialAddresses.AddRange(addresses);
            }
            else
            {
                // Nothing takes them: the references their loads took go back.
                foreach (string a in addresses) LoaderMgr.ReleaseAsset(a);
            }
            loaded.Dispose();
            callback?.Invoke(current ? (int)LocalCode.SUCCESS : (int)LocalCode.CANCELED);
        });
    }

    private static void LoadMaterial(string address, CapList<Material> loaded, List<string> addresses, Action<int> done)
    {
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Appearence, LoaderMgr.Priority.HERO, (code, asset) =>
        {
            if (code != 0 || asset is not Material material)
            {
                ULogger.Error(0, "Material {0} Load Faild {1}", address, code);
                // Loaded, but not a material: nothing holds it.
                if (code == 0) LoaderMgr.ReleaseAsset(address);
                done(code);
                return;
            }
            Shader? shader = material.shader;
            if (shader is null)
            {
                // Nothing to draw with and no name to look a shader up by: the material is left out.
                ULogger.Error(0, "Material {0} has no shader and is not appended", address);
                LoaderMgr.ReleaseAsset(address);
                done((int)LocalCode.SUCCESS);
                return;
            }
            if (!shader.isSupported) material.shader = LoaderMgr.FindShader(shader.name) ?? shader;
            loaded.Add(material);
            addresses.Add(address);
            done(code);
        });
    }
}
