using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.Render;

namespace Corvane.Shell.Resources;

public sealed partial class ResManager
{
    /// <summary>
    /// One file a script asks for: its url, what to build and where it lives, and, once loaded, what was
    /// built. Its key in the manager's tables is <see cref="pathName"/> + <see cref="url"/>.
    /// </summary>
    public sealed class Asset
    {
        public string url = "";
        public AssetType type = AssetType.Sprite;
        public AssetPath path = AssetPath.StreamingAssets;
        public Dictionary<string, Sprite>? sprites;
        public Sprite? _sprite;
        public Texture2D? texture;
        public AudioClip? audioClip;
        public string? text;
        public byte[]? bytes;
        public SpriteMeshType meshType = SpriteMeshType.FullRect;
        public bool textureReadonly = true;
        public TextureWrapMode warpMode = TextureWrapMode.Clamp;
        public bool useSearchPath = true;
        public bool cached;

        public Asset()
        {
        }

        public Asset(string url, AssetType type = AssetType.Sprite, AssetPath path = AssetPath.StreamingAssets, bool cached = false)
        {
            this.url = url;
            this.type = type;
            this.path = path;
            this.cached = cached;
        }

        public string pathName => GetPathName(path);

        /// <summary>The sprite; a texture-only asset gets one over its whole texture, pivot at the centre, on first read.</summary>
        public Sprite? sprite
        {
            get
            {
                if (_sprite is null && texture is not null)
                {
                    _sprite = CreateSprite(new Vector2(0.5f, 0.5f));
                }
                return _sprite;
            }
        }

        /// <summary>A new sprite over the whole texture with <paramref name="pivot"/>, or null without a texture.</summary>
        public Sprite? CreateSprite(Vector2 pivot) =>
            texture is null ? null : Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, Sprite.DefaultPixelsPerUnit, SpriteMeshType.FullRect);

        public void Dispose() => Instance.DisposeAsset(this);

        internal string Key => pathName + url;

        public override string ToString() => $"{pathName}:{url} ({type})";
    }
}
