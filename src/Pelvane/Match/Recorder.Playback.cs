/*
 * Puts recorded frames back onto the live nodes and sound sources, with readPos as the cursor.
 * ReplayViewer.Open calls PlaybackNormalize, then PlaybackRewind; from there its Advance asks
 * PlaybackGetDelayOfFrame how long to wait and PlaybackNext to move on. Playback overwrites the
 * nodes themselves, so SaveObjects has to run before the first frame is shown and RestoreObjects
 * after the last.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public sealed partial class Recorder
{
    /// <summary>Puts a wrapped ring in time order, oldest frame in slot 0. The only call that allocates.</summary>
    public void PlaybackNormalize()
    {
        if (!wrapped) return;
        // Once wrapped, writePos stands on the oldest slot. With size 5 and writePos 2, slots 2,
        // 3, 4, 0, 1 move to 0 through 4.
        int shift = writePos;
        for (int b = 0; b < blocks.Count; b++)
        {
            var old = blocks[b];
            var n = new RecordPose[old.Length];
            for (int i = 0; i < size; i++) Array.Copy(old, (i + shift) % size * BlockSize, n, i * BlockSize, BlockSize);
            blocks[b] = n;
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // The block arrays were replaced above, so each object needs its new one; object 70 is
            // in block 1.
            o.poses = blocks[i / BlockSize];
            if (o.spriteRendererActive != null) o.spriteRendererActive = Rotated(o.spriteRendererActive, shift);
        }
        audio = Rotated(audio, shift);
        audioVolume = Rotated(audioVolume, shift);
        time = Rotated(time, shift);
        frameTime = Rotated(frameTime, shift);
        // The newest frame is now in the last slot. As wrapped stays true, the next
        // RecordNextFrame goes round to slot 0, the oldest.
        writePos = size - 1;
    }

    private T[] Rotated<T>(T[] old, int shift)
    {
        var n = new T[old.Length];
        for (int i = 0; i < size; i++) n[i] = old[(i + shift) % size];
        return n;
    }

    /// <summary>
    /// Keeps registration order, where AddObjectTree puts parents before children: a child's world
    /// pose set first would be carried off when its parent moves.
    /// </summary>
    public void PlaybackCurrentFrame()
    {
        int r = readPos;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.transform.IsDestroyed) continue;
            ref var pose = ref o.poses[r * BlockSize + o.slot];
            if (o.local) o.transform.SetLocalPose(pose.Position, pose.Rotation);
            else o.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            if (o.spriteRendererActive != null) o.SpriteShown = o.spriteRendererActive[r];
        }
    }

    public void PlaybackCurrentAudioFrame()
    {
        var source = audio[readPos];
        if (source == null || source.IsDestroyed) return;
        source.Volume = audioVolume[readPos];
        source.Play();
    }

    /// <summary>
    /// Returns true if the cursor was already on the last frame, which is then applied again.
    /// Unwrapped, slot writePos is still open, so with writePos 40 the last frame is 39; wrapped,
    /// it is writePos itself.
    /// </summary>
    public bool PlaybackNext(bool autoPlayback)
    {
        bool atEnd;
        if (readPos < writePos - (wrapped ? 0 : 1)) { readPos++; atEnd = false; }
        else atEnd = true;
        PlaybackCurrentFrame();
        if (autoPlayback) PlaybackCurrentAudioFrame();
        return atEnd;
    }

    public void PlaybackPrev()
    {
        if (readPos > 0) readPos--;
        PlaybackCurrentFrame();
        PlaybackCurrentAudioFrame();
    }

    public void PlaybackRewind()
    {
        readPos = 0;
        PlaybackCurrentFrame();
        PlaybackCurrentAudioFrame();
    }

    /// <summary>
    /// Starts no sound, so dragging the scrub bar stays silent.
    /// </summary>
    public void PlaybackSeek(int position)
    {
        readPos = Math.Clamp(position, 0, writePos);
        PlaybackCurrentFrame();
    }

    /// <summary>
    /// True on the last frame, by the same limit as PlaybackNext; otherwise nextTime is the frame
    /// time recorded with the current frame.
    /// </summary>
    public bool PlaybackGetDelayOfFrame(out float nextTime)
    {
        if (readPos >= writePos - 1 + (wrapped ? 1 : 0)) { nextTime = 0f; return true; }
        nextTime = frameTime[readPos];
        return false;
    }

    public float PlaybackGameTime() => time[readPos];
    public float PlaybackGameTime(int frame) => time[Math.Clamp(frame, 0, size - 1)];
    public int PlaybackPosition() => readPos;
    public int PlaybackSize() => Math.Max(writePos - 1, 0);

    public void PlaybackStopAllAudioClips()
    {
        for (int i = 0; i < audioSources.Count; i++) audioSources[i].Stop();
    }

    public void PlaybackMuteAllAudioClips()
    {
        for (int i = 0; i < audioSources.Count; i++) audioSources[i].Volume = 0f;
    }

    /// <summary>
    /// Call it while the nodes still hold their live state; during playback it would save replayed
    /// poses over that.
    /// </summary>
    public void SaveObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var t = o.transform;
            if (t.IsDestroyed) continue;
            // local poses put back bit for bit, whoever moved the parents meanwhile
            o.savedPosition = t.LocalPosition;
            o.savedRotation = t.LocalRotation;
            o.SaveSprite();
            if (o.SavesPhysics && t.Get<Body>() is { } body)
            {
                o.savedPhysicsVelocity = body.Velocity;
                o.savedPhysicsAngularVelocity = body.AngularVelocity;
            }
        }
    }

    /// <summary>
    /// Local poses were saved even for nodes recorded in world space, so the order does not matter
    /// here. RestoreSprite also undoes the renderer switch that SpriteShown forces on.
    /// </summary>
    public void RestoreObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var t = o.transform;
            if (t.IsDestroyed) continue;
            t.SetLocalPose(o.savedPosition, o.savedRotation);
            o.RestoreSprite();
            if (o.SavesPhysics && t.Get<Body>() is { } body)
            {
                body.Velocity = o.savedPhysicsVelocity;
                body.AngularVelocity = o.savedPhysicsAngularVelocity;
            }
        }
    }
}
