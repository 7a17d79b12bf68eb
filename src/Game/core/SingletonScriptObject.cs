using Engine;
using Engine.Storage;

namespace Tovaran
{
    /// <summary>
    /// Base of the configuration assets (the car catalogue, the level settings, the ad settings):
    /// each is read from <c>Resources/</c> + its class name + <c>.json</c> on first use and kept for
    /// the run. A missing file is not an error: the game runs on a default object (empty lists, the
    /// class's own defaults) and says so in the log once. A file that is there but wrong fails with
    /// its path, the member and the reason, every time it is asked for; it never turns into a
    /// default silently.
    /// </summary>
    public abstract class SingletonScriptObject<T> where T : SingletonScriptObject<T>, new()
    {
        protected static T? instance;

        public static T Instance
        {
            get
            {
                if (instance is null) GetInstance(typeof(T).Name);
                return instance!;
            }
        }

        private static void GetInstance(string name)
        {
            GameDataFiles.Use();
            T? loaded = Resources.Load<T>(name);
            if (loaded is not null)
            {
                loaded.Validate(Resources.FullPath(name + ".json"));
                instance = loaded;
                return;
            }
            Log.Info("Creating Resources/" + name + ".asset");
            instance = new T();
        }

        /// <summary>
        /// Checks what the file format alone cannot (ranges, ids matching positions); throws a
        /// <see cref="ResourceLoadException"/> on <paramref name="file"/> naming the member and the reason.
        /// </summary>
        protected virtual void Validate(string file) { }

        /// <summary>Forgets the loaded asset so the next use reads the file again (tests that swap the data).</summary>
        internal static void Unload()
        {
            instance = null;
            // The loaded file stays cached, with whatever was changed on it, unless it goes too.
            Resources.Unload<T>(typeof(T).Name);
        }

        /// <summary>Puts <paramref name="asset"/> in place of the file's data (tests that try other settings).</summary>
        internal static void Use(T asset) => instance = asset;
    }
}
