using System.Collections;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Mathematics;

namespace AppCore.Audio;

/// <summary>
/// Plays sound effects through a few tracks, each an audio source with the sounds it can play.
/// Every request (start, stop, restart; optional delay and one-second fade) becomes a job running as a
/// routine on the controller. At most one job runs per sound type and per audio source: a new job
/// first cancels the job of its own type and the job using its source, since a source plays one
/// clip at a time. Set-if-empty singleton, not kept across loads. Lines are written only with <see cref="debug"/>.
/// </summary>
public class AudioController : Behaviour
{
    /// <summary>The running game's AudioController (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static AudioController? instance
    {
        get => GameRegistry.Read<AudioController>();
        set => GameRegistry.Write(value);
    }

    /// <summary>Writes the controller's log and warning lines when set.</summary>
    public bool debug;

    /// <summary>All tracks; a type listed by several tracks plays on the first.</summary>
    public AudioTrack[] tracks = [];

    [NonSerialized] private Dictionary<AudioType, AudioTrack>? m_AudioTable;
    [NonSerialized] private Dictionary<AudioType, Routine>? m_JobTable;

    [Serializable]
    public class AudioObject
    {
        public AudioType type;
        public AudioClip? clip;
    }

    [Serializable]
    public class AudioTrack
    {
        public AudioSource? source;
        public AudioObject[] audio = [];
    }

    public class AudioJob
    {
        public AudioAction action;
        public AudioType type;
        public bool fade;
        public float delay;

        public AudioJob(AudioAction _action, AudioType _type, bool _fade, float _delay)
        {
            action = _action;
            type = _type;
            fade = _fade;
            delay = _delay;
        }
    }

    public enum AudioAction
    {
        START = 0,
        STOP = 1,
        RESTART = 2,
    }

    /// <summary>The number of jobs waiting or running.</summary>
    internal int JobCount => m_JobTable?.Count ?? 0;

    protected override void OnCreate()
    {
        if (instance.IsAlive())
        {
            // A second controller stays beside the first, unconfigured, and ignores requests.
            return;
        }
        Configure();
    }

    protected override void OnDisabled()
    {
        if (m_JobTable is null)
        {
            return;
        }
        foreach (var job in m_JobTable.Values)
        {
            StopRoutine(job);
        }
    }

    public void PlayAudio(AudioType _type, bool _fade = false, float _delay = 0f)
        => AddJob(new AudioJob(AudioAction.START, _type, _fade, _delay));

    public void StopAudio(AudioType _type, bool _fade = false, float _delay = 0f)
        => AddJob(new AudioJob(AudioAction.STOP, _type, _fade, _delay));

    public void RestartAudio(AudioType _type, bool _fade = false, float _delay = 0f)
        => AddJob(new AudioJob(AudioAction.RESTART, _type, _fade, _delay));

    private void Configure()
    {
        instance = this;
        m_AudioTable = [];
        m_JobTable = [];
        GenerateAudioTable();
    }

    private void AddJob(AudioJob _job)
    {
        if (m_JobTable is null)
        {
            return;
        }

        RemoveConflictingJobs(_job.type);

        // The job's first step only begins its wait, so the routine cannot finish (and remove its
        // entry) before it is entered in the table.
        var routine = StartRoutine(RunAudioJob(_job));
        m_JobTable[_job.type] = routine;

        if (debug)
        {
            Log("Starting job on [" + _job.type + "] with operation: " + _job.action);
        }
    }

    private void RemoveJob(AudioType _type)
    {
        if (m_JobTable is null || !m_JobTable.TryGetValue(_type, out var routine))
        {
            return;
        }
        StopRoutine(routine);
        m_JobTable.Remove(_type);
    }

    private void RemoveConflictingJobs(AudioType _type)
    {
        if (m_JobTable!.ContainsKey(_type))
        {
            RemoveJob(_type);
        }

        var conflict = AudioType.None;
        foreach (var running in m_JobTable.Keys)
        {
            var inUse = GetAudioTrack(running, "Get Audio Track In Use");
            var needed = GetAudioTrack(_type, "Get Audio Track Needed");
            if (inUse is null || needed is null)
            {
                continue;
            }
            if (inUse.source.IsAlive() && inUse.source == needed.source)
            {
                conflict = running;
            }
        }

        if (conflict != AudioType.None)
        {
            RemoveJob(conflict);
        }
    }

    private IEnumerator RunAudioJob(AudioJob _job)
    {
        yield return Wait.Seconds(_job.delay);

        var track = GetAudioTrack(_job.type);
        var source = track?.source.OrNull();
        if (track is null || source is null)
        {
            m_JobTable!.Remove(_job.type);
            yield break;
        }

        source.Clip = GetAudioClipFromAudioTrack(_job.type, track);

        switch (_job.action)
        {
            case AudioAction.START:
                source.Play();
                break;
            case AudioAction.RESTART:
                source.Stop();
                source.Play();
                break;
            case AudioAction.STOP:
                if (!_job.fade)
                {
                    source.Stop();
                }
                break;
        }

        if (_job.fade)
        {
            var initial = _job.action is AudioAction.START or AudioAction.RESTART ? 0f : 1f;
            var target = initial == 0f ? 1f : 0f;
            var duration = 1.0f;
            var timer = 0.0f;

            // The volume is left at the last value set, within one frame's share of the target.
            do
            {
                source.Volume = Maths.Lerp(initial, target, timer / duration);
                timer += Game.Time.FrameTime;
                yield return null;
            }
            while (timer < duration);

            if (_job.action == AudioAction.STOP)
            {
                source.Stop();
            }
        }

        m_JobTable!.Remove(_job.type);
        if (debug)
        {
            Log("Job count: " + m_JobTable.Count);
        }
    }

    private void GenerateAudioTable()
    {
        foreach (var track in tracks)
        {
            if (track is null)
            {
                continue;
            }
            foreach (var obj in track.audio)
            {
                if (obj is null)
                {
                    continue;
                }
                if (m_AudioTable!.TryAdd(obj.type, track))
                {
                    Log("Registering audio [" + obj.type + "]");
                }
                else
                {
                    LogWarning("You are trying to register audio [" + obj.type + "] that has already been registered.");
                }
            }
        }
    }

    private AudioTrack? GetAudioTrack(AudioType _type, string _job = "")
    {
        if (!m_AudioTable!.TryGetValue(_type, out var track))
        {
            LogWarning("You are trying to <color=#fff>" + _job + "</color> for [" + _type + "] but no track was found supporting this audio type.");
            return null;
        }
        return track;
    }

    private AudioClip? GetAudioClipFromAudioTrack(AudioType _type, AudioTrack _track)
    {
        foreach (var obj in _track.audio)
        {
            if (obj is not null && obj.type == _type)
            {
                return obj.clip;
            }
        }
        return null;
    }

    private void Log(string _msg)
    {
        if (debug)
        {
            Game.Log.Debug("[Audio Controller]: " + _msg);
        }
    }

    private void LogWarning(string _msg)
    {
        if (debug)
        {
            Game.Log.Warning("[Audio Controller]: " + _msg);
        }
    }
}
