/*
 * Turns skeleton JSON text into a SkeletonData object, checking the data on the way and stopping
 * at the first problem with an error that names its JSON path. The public Read parses the text and
 * passes the root to a Reader made for that one call, whose methods fill a shared data object
 * section by section. Later sections look up names in earlier ones, so the order of sections in
 * Reader.Read matters. Lengths are multiplied by the import scale as they are read, while angles,
 * scale factors and weights are not. Linked meshes are set aside while skins are read and built
 * once the last skin is known.
 */
using System.Numerics;
using System.Text.Json;

namespace Platform.Skeletal;

/// <summary>Reads skeleton JSON (format 4.x, the subset described in FORMAT.md) into <see cref="SkeletonData"/>.</summary>
public static class SkeletonJsonReader
{
    /// <summary>Reads skeleton data.</summary>
    /// <param name="json">The file's text.</param>
    /// <param name="sourceName">Named in every error message.</param>
    /// <param name="atlases">Searched in order for the regions of attachments; with none, attachments have no region.</param>
    /// <param name="scale">Import scale applied to every length.</param>
    /// <exception cref="SkeletalDataException">Malformed or inconsistent data; the message names the source and the JSON path.</exception>
    public static SkeletonData Read(string json, string sourceName, IReadOnlyList<Atlas>? atlases = null, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(json);
        // NaN compares false with everything, so the finite check is what rejects it; zero would
        // collapse every length.
        if (!float.IsFinite(scale) || scale <= 0) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a positive scale expected");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, hence the added one; at this stage there is no
            // JSON path to report, so the line takes its place.
            throw new SkeletalDataException(sourceName, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON ({e.Message})", e);
        }
        using (document)
        {
            // The nodes point into the document's memory, so everything, including the linked
            // meshes held back for later, must be finished before the using block disposes it.
            return new Reader(sourceName, atlases ?? [], scale).Read(new JsonNode(document.RootElement, "", sourceName));
        }
    }

    private sealed class Reader(string source, IReadOnlyList<Atlas> atlases, float scale)
    {
        private readonly SkeletonData data = new(source) { ImportScale = scale };
        /// <summary>
        /// Filled by ReadAttachment while skins are read and worked off by ResolveLinkedMeshes;
        /// nothing may read it as finished attachments before that.
        /// </summary>
        private readonly List<LinkedMesh> linkedMeshes = [];

        /// <summary>A linked mesh waiting for its parent; <see cref="ParentSkin"/> is found once every skin is read.</summary>
        private readonly record struct LinkedMesh(JsonNode Node, string ParentName, string SkinName, Skin Skin, int SlotIndex, string Name, Skin? ParentSkin = null);

        /// <summary>
        /// The order is fixed by the lookups: slots and weighted meshes need the bones, skins need
        /// the slots, and animations need bones, slots and events. It does not depend on the order
        /// of members in the JSON. Only the bones section is mandatory.
        /// </summary>
        public SkeletonData Read(JsonNode root)
        {
            root.RequireObject();
            if (root.Get("skeleton") is { } header) ReadHeader(header);
            foreach (var bone in root.Require("bones").Items()) ReadBone(bone);
            if (root.Get("slots") is { } slots) foreach (var slot in slots.Items()) ReadSlot(slot);
            if (root.Get("skins") is { } skins) foreach (var skin in skins.Items()) ReadSkin(skin);
            ResolveLinkedMeshes();
            if (root.Get("events") is { } events) foreach (var (name, e) in events.Properties()) ReadEvent(name, e);
            if (root.Get("animations") is { } animations) foreach (var (name, a) in animations.Properties()) ReadAnimation(name, a);
            return data;
        }

        private void ReadHeader(JsonNode header)
        {
            var version = header.String("spine", "");
            // A header without a version is accepted, as is a file without a header; 4.1.20
            // passes, while 3.8 and 40.1 are refused because the prefix includes the dot.
            if (version.Length > 0 && !version.StartsWith("4.", StringComparison.Ordinal))
                throw header.Require("spine").Error($"format version {version} is not supported; 4.x is expected");
            data.Version = version;
            data.Hash = header.String("hash", "");
            data.X = header.Float("x", 0) * scale;
            data.Y = header.Float("y", 0) * scale;
            data.Width = header.Float("width", 0) * scale;
            data.Height = header.Float("height", 0) * scale;
        }

        private void ReadBone(JsonNode node)
        {
            var name = node.RequireString("name");
            BoneData? parent = null;
            if (node.Get("parent") is { } parentNode)
            {
                var parentName = parentNode.AsString();
                // Looking the parent up among the bones read so far forces parents to come before
                // their children. A bone's parent therefore has a lower index, and neither a cycle
                // nor a self-reference can get through.
                parent = data.FindBone(parentName) ?? throw parentNode.Error($"parent bone '{parentName}' is not defined before this bone");
            }
            else if (data.Bones.Count > 0)
            {
                // The first bone cannot name a parent, since none exists yet, and later ones must,
                // so the skeleton has exactly one root.
                throw node.Error($"bone '{name}' has no parent; only the first bone may be a root");
            }
            // The mode may be stored under either name; when both are present, inherit wins.
            var inheritNode = node.Get("inherit") ?? node.Get("transform");
            // The index is the bone's position in the list, which weighted meshes refer to by
            // number, so bones must be added in file order.
            var bone = new BoneData(data.Bones.Count, name, parent)
            {
                Length = node.Float("length", 0) * scale,
                X = node.Float("x", 0) * scale,
                Y = node.Float("y", 0) * scale,
                Rotation = node.Float("rotation", 0),
                ScaleX = node.Float("scaleX", 1),
                ScaleY = node.Float("scaleY", 1),
                ShearX = node.Float("shearX", 0),
                ShearY = node.Float("shearY", 0),
                Inherit = inheritNode is { } n ? ParseInherit(n) : Inherit.Normal,
            };
            if (!data.TryAdd(bone)) throw node.Require("name").Error($"bone '{name}' is defined twice");
        }

        private static Inherit ParseInherit(JsonNode node) => node.AsString() switch
        {
            "normal" => Inherit.Normal,
            "onlyTranslation" => Inherit.OnlyTranslation,
            "noRotationOrReflection" => Inherit.NoRotationOrReflection,
            "noScale" => Inherit.NoScale,
            "noScaleOrReflection" => Inherit.NoScaleOrReflection,
            var other => throw node.Error($"unknown inherit mode '{other}'"),
        };

        private void ReadSlot(JsonNode node)
        {
            var name = node.RequireString("name");
            var boneNode = node.Require("bone");
            var boneName = boneNode.AsString();
            var bone = data.FindBone(boneName) ?? throw boneNode.Error($"bone '{boneName}' is not defined");
            // The index is the count of slots so far, so it equals the slot's place in file order.
            // ReadDrawOrder relies on that when it applies offsets.
            var slot = new SlotData(data.Slots.Count, name, bone)
            {
                Color = node.Color("color", Color.White),
                DarkColor = node.Get("dark") is null ? null : node.Color("dark", Color.White),
                AttachmentName = node.OptString("attachment"),
                BlendMode = node.Get("blend") is { } blend ? ParseBlend(blend) : BlendMode.Normal,
            };
            if (!data.TryAdd(slot)) throw node.Require("name").Error($"slot '{name}' is defined twice");
        }

        private static BlendMode ParseBlend(JsonNode node) => node.AsString() switch
        {
            "normal" => BlendMode.Normal,
            "additive" => BlendMode.Additive,
            "multiply" => BlendMode.Multiply,
            "screen" => BlendMode.Screen,
            var other => throw node.Error($"unknown blend mode '{other}'"),
        };

        private void ReadSkin(JsonNode node)
        {
            // The skin joins the data only after its attachments are read. A linked mesh that
            // names its own skin is not affected, because its parent is looked up later.
            var skin = new Skin(node.RequireString("name"));
            if (node.Get("attachments") is { } slots)
            {
                foreach (var (slotName, slotNode) in slots.Properties())
                {
                    var slotIndex = data.FindSlotIndex(slotName);
                    if (slotIndex < 0) throw slotNode.Error($"slot '{slotName}' is not defined");
                    foreach (var (key, attachmentNode) in slotNode.Properties())
                    {
                        var attachment = ReadAttachment(attachmentNode, key, skin, slotIndex);
                        // Null means either a type that is not kept or a linked mesh, which Link
                        // stores under the same slot and key later on.
                        if (attachment != null) skin.SetAttachment(slotIndex, key, attachment);
                    }
                }
            }
            if (!data.TryAdd(skin)) throw node.Require("name").Error($"skin '{skin.Name}' is defined twice");
            // The comparison is exact and case-sensitive; without a skin of this name DefaultSkin
            // is left as it was.
            if (skin.Name == "default") data.DefaultSkin = skin;
        }

        /// <summary>
        /// Name falls back to the key and path falls back to the name. An entry with key "head",
        /// name "head2" and no path therefore looks for the region "head2", yet the skin still
        /// stores it under "head".
        /// </summary>
        private Attachment? ReadAttachment(JsonNode node, string key, Skin skin, int slotIndex)
        {
            var name = node.String("name", key);
            var path = node.String("path", name);
            var type = node.String("type", "region");
            switch (type)
            {
                case "region":
                    return new RegionAttachment(name, path)
                    {
                        Region = FindRegion(path, node),
                        X = node.Float("x", 0) * scale,
                        Y = node.Float("y", 0) * scale,
                        ScaleX = node.Float("scaleX", 1),
                        ScaleY = node.Float("scaleY", 1),
                        Rotation = node.Float("rotation", 0),
                        Width = node.Float("width", 32) * scale,
                        Height = node.Float("height", 32) * scale,
                        Color = node.Color("color", Color.White),
                    };
                case "mesh":
                    return new MeshAttachment(name, path, ReadGeometry(node))
                    {
                        Region = FindRegion(path, node),
                        Color = node.Color("color", Color.White),
                        Width = node.Float("width", 0) * scale,
                        Height = node.Float("height", 0) * scale,
                    };
                case "linkedmesh":
                {
                    var parentName = node.RequireString("parent");
                    var skinName = node.String("skin", "default");
                    // Resolved once every skin is read; the parent may live in a later skin.
                    linkedMeshes.Add(new LinkedMesh(node, parentName, skinName, skin, slotIndex, key));
                    return null;
                }
                case "boundingbox" or "point" or "clipping" or "path":
                    return null; // Not drawn; not kept.
                default:
                    throw node.Require("type").Error($"unknown attachment type '{type}'");
            }
        }

        /// <summary>
        /// Reads UVs first because they fix the vertex count, against which the triangles and the
        /// vertex list are then checked.
        /// </summary>
        private MeshGeometry ReadGeometry(JsonNode node)
        {
            var uvsNode = node.Require("uvs");
            var uvs = uvsNode.AsFloats();
            if (uvs.Length % 2 != 0) throw uvsNode.Error("an even number of values expected");
            var vertexCount = uvs.Length / 2;
            var regionUvs = new Vector2[vertexCount];
            for (var i = 0; i < vertexCount; i++) regionUvs[i] = new Vector2(uvs[i * 2], uvs[i * 2 + 1]);

            var trianglesNode = node.Require("triangles");
            var triangles = trianglesNode.AsInts();
            if (triangles.Length % 3 != 0) throw trianglesNode.Error("a multiple of three indices expected");
            // Checked here so that an index taken from the triangles is valid for the UV array; a
            // mesh of 4 vertices allows 0 to 3.
            if (triangles.Any(t => t < 0 || t >= vertexCount)) throw trianglesNode.Error($"an index lies outside the {vertexCount} vertices");

            var verticesNode = node.Require("vertices");
            var raw = verticesNode.AsFloats();
            // Equal lengths mean plain x, y pairs. The two layouts cannot be confused: a weighted
            // vertex takes at least 5 values (a count and one group of four) against 2 UV values,
            // so 4 vertices give 8 values when plain and 20 or more when weighted.
            if (raw.Length == uvs.Length)
                return new MeshGeometry(regionUvs, triangles, raw.Select(v => v * scale).ToArray(), null, node.Int("hull", 0));

            // Weighted: per vertex a bone count, then bone index, x, y, weight for each bone.
            var bones = new List<int>();
            var weights = new List<float>();
            // Position of the next unread value in raw. The values 2, 0, 10, 5, 0.75, 3, 4, 6,
            // 0.25 describe one vertex on bones 0 and 3: bones receives 2, 0, 3 and weights
            // receives 10, 5, 0.75, 4, 6, 0.25, with the positions scaled.
            var at = 0;
            for (var v = 0; v < vertexCount; v++)
            {
                if (at >= raw.Length) throw verticesNode.Error($"weighted vertices end after {v} of {vertexCount} vertices");
                var count = (int)raw[at];
                // Rejects fractional counts, counts below one and counts that need more values
                // than remain. With 9 values and at = 0, (9 - 0 - 1) / 4 allows 2 bones. Dividing
                // the remainder avoids the overflow that multiplying a huge count by 4 could
                // cause, and it makes the reads in the loop below stay within raw.
                if (count != raw[at] || count < 1 || count > (raw.Length - at - 1) / 4)
                    throw verticesNode.Error($"vertex {v} has a bad bone count at value {at}");
                at++;
                bones.Add(count);
                for (var b = 0; b < count; b++, at += 4)
                {
                    var boneIndex = (int)raw[at];
                    // Indices arrive as floats, so a fractional one is refused instead of being
                    // cut to a neighbouring bone. The upper bound needs the full bone list, which
                    // is read before any skin.
                    if (boneIndex != raw[at] || boneIndex < 0 || boneIndex >= data.Bones.Count)
                        throw verticesNode.Error($"vertex {v} names bone index {raw[at]}, which does not exist");
                    bones.Add(boneIndex);
                    weights.Add(raw[at + 1] * scale);
                    weights.Add(raw[at + 2] * scale);
                    // The weight is a share and not a length, so the import scale is left out. The
                    // sum of a vertex's weights is not checked.
                    weights.Add(raw[at + 3]);
                }
            }
            // Leftover values mean that the counts and the UVs disagree about the number of
            // vertices.
            if (at != raw.Length) throw verticesNode.Error($"{raw.Length - at} values left over after {vertexCount} weighted vertices");
            return new MeshGeometry(regionUvs, triangles, [.. weights], [.. bones], node.Int("hull", 0));
        }

        /// <summary>
        /// The first atlas that has the path wins, so the order of the list decides between equal
        /// names. Having no atlases at all is allowed and gives null, but once there is one, a
        /// missing region is an error.
        /// </summary>
        private AtlasRegion? FindRegion(string path, JsonNode node)
        {
            if (atlases.Count == 0) return null;
            foreach (var atlas in atlases)
                if (atlas.FindRegion(path) is { } region) return region;
            throw node.Error($"region '{path}' is not in the atlas");
        }

        private void ResolveLinkedMeshes()
        {
            // A linked mesh may name another linked mesh as its parent, in any order: resolve each one after its
            // parent, walking the chain by lookup (one visit per link, however long the chain).
            var byTarget = new Dictionary<(Skin Skin, int SlotIndex, string Name), int>();
            for (var i = 0; i < linkedMeshes.Count; i++)
            {
                var link = linkedMeshes[i];
                // A link into its own skin uses that skin object directly; other names are looked
                // up, which works for skins defined later because they have all been read by now.
                var parentSkin = link.SkinName == link.Skin.Name ? link.Skin : data.FindSkin(link.SkinName)
                    ?? throw link.Node.Require("skin").Error($"skin '{link.SkinName}' is not defined");
                linkedMeshes[i] = link with { ParentSkin = parentSkin };
                // Maps the place a link will fill to its position in the list, so a parent that is
                // itself still pending can be found without a search. If a place occurs twice, the
                // first link is kept.
                byTarget.TryAdd((link.Skin, link.SlotIndex, link.Name), i);
            }
            var state = new byte[linkedMeshes.Count]; // 0 pending, 1 on the chain being walked, 2 resolved
            var chain = new Stack<int>();
            // Walks from each link up to a mesh that exists, then builds back down. If A's parent
            // is B and B's is a normal mesh, starting at A pushes A and B, then pops B and A, so B
            // exists when A needs it. When the loop reaches B itself, its state is 2 and nothing
            // is left to do.
            for (var start = 0; start < linkedMeshes.Count; start++)
            {
                for (var at = start; state[at] == 0;)
                {
                    state[at] = 1;
                    chain.Push(at);
                    var link = linkedMeshes[at];
                    // The parent is already in its skin, as a normal mesh or as a link built
                    // earlier, so the chain ends here.
                    if (link.ParentSkin!.GetAttachment(link.SlotIndex, link.ParentName) is MeshAttachment) break;
                    // A parent in state 1 is already on this chain, so the links form a ring: with
                    // A under B and B under A, the walk fails at B. A mesh naming itself fails at
                    // once. A parent that is no mesh and no pending link gives the same error.
                    if (!byTarget.TryGetValue((link.ParentSkin, link.SlotIndex, link.ParentName), out var parentLink) || state[parentLink] == 1)
                        throw link.Node.Require("parent").Error($"parent mesh '{link.ParentName}' is not in skin '{link.SkinName}' for this slot");
                    at = parentLink;
                }
                // The stack returns the link nearest the existing mesh first, which is the order
                // Link needs.
                while (chain.TryPop(out var index))
                {
                    Link(linkedMeshes[index]);
                    state[index] = 2;
                }
            }
        }

        /// <summary>
        /// Requires the parent mesh to be stored in its skin already; the cast and the
        /// null-forgiving operators depend on ResolveLinkedMeshes having made sure of it.
        /// </summary>
        private void Link(LinkedMesh link)
        {
            var parent = (MeshAttachment)link.ParentSkin!.GetAttachment(link.SlotIndex, link.ParentName)!;
            var node = link.Node;
            var name = node.String("name", link.Name);
            var linked = parent.NewLinkedMesh(name, FindRegion(node.String("path", name), node));
            // Colour and size come from the link's own node, with white and zero as fallbacks, and
            // are not taken over from the parent here.
            linked.Color = node.Color("color", Color.White);
            linked.Width = node.Float("width", 0) * scale;
            linked.Height = node.Float("height", 0) * scale;
            link.Skin.SetAttachment(link.SlotIndex, link.Name, linked);
        }

        private void ReadEvent(string name, JsonNode node)
        {
            var e = new EventData(name)
            {
                Int = node.Int("int", 0),
                Float = node.Float("float", 0),
                String = node.String("string", ""),
                AudioPath = node.String("audio", ""),
            };
            // Volume and balance are read just for events with an audio path; otherwise the values
            // EventData starts with remain, even if the JSON gives others.
            if (e.AudioPath.Length > 0)
            {
                e.Volume = node.Float("volume", 1);
                e.Balance = node.Float("balance", 0);
            }
            if (!data.TryAdd(e)) throw node.Error($"event '{name}' is defined twice");
        }

        /// <summary>
        /// Gathers the timelines of all sections into one list, in file order. The duration is the
        /// latest key time among them, so timelines ending at 0.5 and 1.2 give 1.2, and an
        /// animation with no timelines gets 0.
        /// </summary>
        private void ReadAnimation(string name, JsonNode node)
        {
            var timelines = new List<Timeline>();
            foreach (var (kind, section) in node.Properties())
            {
                switch (kind)
                {
                    case "bones": ReadBoneTimelines(section, timelines); break;
                    case "slots": ReadSlotTimelines(section, timelines); break;
                    case "drawOrder" or "draworder": timelines.Add(ReadDrawOrder(section)); break;
                    case "events": timelines.Add(ReadEvents(section)); break;
                    case "ik" or "transform" or "path" or "physics" or "attachments" or "deform": break; // Not supported; ignored.
                    default: throw section.Error($"unknown animation section '{kind}'");
                }
            }
            var duration = timelines.Count == 0 ? 0 : timelines.Max(t => t.LastTime);
            if (!data.TryAdd(new Animation(name, duration, timelines))) throw node.Error($"animation '{name}' is defined twice");
        }

        private void ReadBoneTimelines(JsonNode section, List<Timeline> into)
        {
            foreach (var (boneName, boneNode) in section.Properties())
            {
                var bone = data.FindBone(boneName) ?? throw boneNode.Error($"bone '{boneName}' is not defined");
                foreach (var (kind, keys) in boneNode.Properties())
                {
                    // Pairs each property with the JSON field at the same position. The fallback
                    // stands in for a missing field: 1 for scale, where 0 would flatten the bone,
                    // and 0 for the rest. The last argument is the import scale for translations,
                    // which are lengths, and 1 otherwise.
                    BoneTimeline Make(BoneProperty[] props, string[] fields, float fallback, float valueScale) =>
                        new(bone.Index, props, ReadCurveKeys(keys, fields, fallback, valueScale));
                    into.Add(kind switch
                    {
                        "rotate" => Make([BoneProperty.Rotate], ["value"], 0, 1),
                        "translate" => Make([BoneProperty.TranslateX, BoneProperty.TranslateY], ["x", "y"], 0, scale),
                        "translatex" => Make([BoneProperty.TranslateX], ["value"], 0, scale),
                        "translatey" => Make([BoneProperty.TranslateY], ["value"], 0, scale),
                        "scale" => Make([BoneProperty.ScaleX, BoneProperty.ScaleY], ["x", "y"], 1, 1),
                        "scalex" => Make([BoneProperty.ScaleX], ["value"], 1, 1),
                        "scaley" => Make([BoneProperty.ScaleY], ["value"], 1, 1),
                        "shear" => Make([BoneProperty.ShearX, BoneProperty.ShearY], ["x", "y"], 0, 1),
                        "shearx" => Make([BoneProperty.ShearX], ["value"], 0, 1),
                        "sheary" => Make([BoneProperty.ShearY], ["value"], 0, 1),
                        _ => throw keys.Error($"unknown bone timeline '{kind}'"),
                    });
                }
            }
        }

        private void ReadSlotTimelines(JsonNode section, List<Timeline> into)
        {
            foreach (var (slotName, slotNode) in section.Properties())
            {
                var slotIndex = data.FindSlotIndex(slotName);
                if (slotIndex < 0) throw slotNode.Error($"slot '{slotName}' is not defined");
                foreach (var (kind, keys) in slotNode.Properties())
                {
                    switch (kind)
                    {
                        case "attachment":
                        {
                            var items = keys.Items().ToList();
                            // An empty attachment list is skipped, whereas the colour and alpha
                            // timelines refuse one in ReadKeys. Skipping leaves no timeline
                            // without keys for the duration to be taken from.
                            if (items.Count == 0) break;
                            var times = ReadTimes(items);
                            // A key with a missing or null name is kept as a null entry and not
                            // dropped, so names and times stay the same length.
                            into.Add(new AttachmentTimeline(slotIndex, times, items.Select(k => k.OptString("name")).ToArray()));
                            break;
                        }
                        case "rgba": into.Add(new SlotColorTimeline(slotIndex, ColorChannels.Rgba, ReadColorKeys(keys, 4))); break;
                        case "rgb": into.Add(new SlotColorTimeline(slotIndex, ColorChannels.Rgb, ReadColorKeys(keys, 3))); break;
                        case "alpha": into.Add(new SlotColorTimeline(slotIndex, ColorChannels.Alpha, ReadCurveKeys(keys, ["value"], 1, 1))); break;
                        case "rgba2" or "rgb2": break; // Dark colour is not animated here.
                        default: throw keys.Error($"unknown slot timeline '{kind}'");
                    }
                }
            }
        }

        /// <summary>
        /// A missing time counts as 0, which suits a first key. Equal neighbours are allowed: 0,
        /// 0.5, 0.5 passes, while 0.5, 0.2 fails.
        /// </summary>
        private static float[] ReadTimes(List<JsonNode> keys)
        {
            var times = new float[keys.Count];
            for (var i = 0; i < keys.Count; i++)
            {
                times[i] = keys[i].Float("time", 0);
                if (times[i] < 0) throw keys[i].Require("time").Error("time must not be negative");
                if (i > 0 && times[i] < times[i - 1]) throw keys[i].Require("time").Error("key times must not decrease");
            }
            return times;
        }

        /// <summary>
        /// The scale goes in twice, for the key values here and for the curve control values in
        /// ReadKeys; both must use the same factor or the curve would no longer fit its keys.
        /// </summary>
        private static CurveKeys ReadCurveKeys(JsonNode node, string[] fields, float fallback, float valueScale) =>
            ReadKeys(node, fields.Length, (key, values) =>
            {
                for (var c = 0; c < fields.Length; c++) values[c] = key.Float(fields[c], fallback) * valueScale;
            }, valueScale);

        private static CurveKeys ReadColorKeys(JsonNode node, int channels) =>
            ReadKeys(node, channels, (key, values) =>
            {
                var c = key.Color("color", Color.White);
                values[0] = c.R; values[1] = c.G; values[2] = c.B;
                // With three channels the alpha of the parsed colour is dropped, and the array has
                // no room for it.
                if (channels == 4) values[3] = c.A;
            }, 1);

        /// <summary>
        /// Shared reader for keys with curves. The results are flat arrays indexed by key, then
        /// channel: 3 keys of 2 channels give 6 values and 24 control values, four per channel, and
        /// those of key 1, channel 1 start at 1 * 2 * 4 + 1 * 4 = 12.
        /// </summary>
        private static CurveKeys ReadKeys(JsonNode node, int channels, Action<JsonNode, float[]> readValues, float valueScale)
        {
            var keys = node.Items().ToList();
            if (keys.Count == 0) throw node.Error("at least one key expected");
            var times = ReadTimes(keys);
            var values = new float[keys.Count * channels];
            var kinds = new CurveKind[keys.Count];
            var bezier = new float[keys.Count * channels * 4];
            // One buffer serves all keys, so readValues must set every channel; one it skipped
            // would carry over the previous key's value.
            var scratch = new float[channels];
            for (var i = 0; i < keys.Count; i++)
            {
                readValues(keys[i], scratch);
                scratch.CopyTo(values, i * channels);
                // Without a curve the key keeps the zero value of CurveKind, and its control
                // values stay 0.
                if (keys[i].Get("curve") is not { } curve) continue;
                if (curve.Element.ValueKind == JsonValueKind.String)
                {
                    kinds[i] = curve.AsString() == "stepped" ? CurveKind.Stepped : throw curve.Error($"unknown curve '{curve.AsString()}'");
                    continue;
                }
                var points = curve.AsFloats();
                if (points.Length != channels * 4) throw curve.Error($"{channels * 4} control values expected, found {points.Length}");
                kinds[i] = CurveKind.Bezier;
                // Control values come in pairs, and the second of each pair is in the units of the
                // key's value, so it is scaled while the first is not. With a scale of 0.5, the
                // pair 0.1, 40 becomes 0.1, 20.
                for (var p = 0; p < points.Length; p++) bezier[i * channels * 4 + p] = p % 2 == 1 ? points[p] * valueScale : points[p];
            }
            return new CurveKeys(channels, times, values, kinds, bezier);
        }

        /// <summary>
        /// Turns the listed offsets into full orders, where order[position] holds a slot index.
        /// With 4 slots and slot 0 moved by +2, slot 0 takes position 2 and slots 1, 2, 3 fill the
        /// free places in turn, giving 1, 2, 0, 3.
        /// </summary>
        private DrawOrderTimeline ReadDrawOrder(JsonNode section)
        {
            var keys = section.Items().ToList();
            if (keys.Count == 0) throw section.Error("at least one key expected");
            var times = ReadTimes(keys);
            var orders = new int[]?[keys.Count];
            var slotCount = data.Slots.Count;
            for (var k = 0; k < keys.Count; k++)
            {
                // A key without offsets leaves a null order, which is distinct from an empty
                // offsets list: that one produces the full order 0, 1, 2 and so on.
                if (keys[k].Get("offsets") is not { } offsets) continue;
                var order = new int[slotCount];
                // Slot indices start at 0, so -1 can mark a position that is still free.
                Array.Fill(order, -1);
                var unchanged = new List<int>();
                var original = 0;
                foreach (var entry in offsets.Items())
                {
                    var slotNode = entry.Require("slot");
                    var slotIndex = data.FindSlotIndex(slotNode.AsString());
                    if (slotIndex < 0) throw slotNode.Error($"slot '{slotNode.AsString()}' is not defined");
                    // original is the lowest slot not yet dealt with, so a smaller index here is a
                    // repeated slot or one out of order. Both would break the single pass that
                    // sorts slots into moved and unchanged.
                    if (slotIndex < original) throw slotNode.Error("offsets must be listed in slot order, each slot once");
                    while (original != slotIndex) unchanged.Add(original++);
                    // After the loop above, original equals slotIndex, so the offset counts from
                    // the slot's setup position.
                    var target = original + entry.Int("offset", 0);
                    if (target < 0 || target >= slotCount || order[target] != -1) throw entry.Error($"offset moves slot to position {target}, which is outside or taken");
                    order[target] = original++;
                }
                while (original < slotCount) unchanged.Add(original++);
                // Each moved slot took one position and left the unchanged list, so free positions
                // and unchanged slots are equal in number. Filling both from the back keeps the
                // unchanged slots in their relative order and uses up the list exactly.
                var next = unchanged.Count - 1;
                for (var i = slotCount - 1; i >= 0; i--)
                    if (order[i] == -1) order[i] = unchanged[next--];
                orders[k] = order;
            }
            return new DrawOrderTimeline(times, orders);
        }

        /// <summary>
        /// Every key must name an event from the events section. Fields it leaves out take that
        /// event's own values, so a key with just a name and a time repeats the definition.
        /// </summary>
        private EventTimeline ReadEvents(JsonNode section)
        {
            var keys = section.Items().ToList();
            if (keys.Count == 0) throw section.Error("at least one key expected");
            // Read up front so that the order of the times is checked before any event is built;
            // each event then carries its own time.
            var times = ReadTimes(keys);
            var events = new Event[keys.Count];
            for (var i = 0; i < keys.Count; i++)
            {
                var nameNode = keys[i].Require("name");
                var eventData = data.FindEvent(nameNode.AsString()) ?? throw nameNode.Error($"event '{nameNode.AsString()}' is not defined");
                events[i] = new Event(eventData, times[i])
                {
                    Int = keys[i].Int("int", eventData.Int),
                    Float = keys[i].Float("float", eventData.Float),
                    String = keys[i].String("string", eventData.String),
                    Volume = keys[i].Float("volume", eventData.Volume),
                    Balance = keys[i].Float("balance", eventData.Balance),
                };
            }
            return new EventTimeline(events);
        }
    }
}
