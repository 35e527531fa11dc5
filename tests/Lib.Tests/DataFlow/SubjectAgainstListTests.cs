using System;
using System.Collections.Generic;
using System.Linq;
using Lib.DataFlow;

namespace Lib.Tests.DataFlow
{
    /// <summary>
    /// A subject keeps a lone subscriber itself and hands it to its list only when it must; the
    /// deliveries must stay exactly the list's. Random programs (subscribers that end, throw,
    /// subscribe others, subscribe themselves again as an awaiter does, publish from inside their
    /// callback, end the stream) run on a subject and on a bare subscriber list, and the calls
    /// must be the same, for the signal and for the subject of T.
    /// </summary>
    public class SubjectAgainstListTests
    {
        // A scope whose end a subscriber can also take back, as an awaiter does when it waits again.
        sealed class Switch : IScope
        {
            public bool Completed { get; set; }
            public void OnDispose(Action dispose) { }
            public void Unsubscribe(Action dispose) { }
        }

        sealed class Stream
        {
            public Action<Action, IScope> Sub;
            public Action Pub;
            public Action End;
        }

        static Stream SignalSubject()
        {
            var owner = new ScopeStack();
            var s = new Subject(owner);
            return new Stream { Sub = s.OnNext, Pub = s.Next, End = owner.Dispose };
        }

        static Stream SignalList()
        {
            var s = new Subscribers();
            return new Stream { Sub = s.Sub, Pub = s.Next, End = s.Dispose };
        }

        static Stream TypedSubject()
        {
            var owner = new ScopeStack();
            var s = new Subject<int>(owner);
            return new Stream { Sub = (a, scope) => s.OnNext(_ => a(), scope), Pub = () => s.Next(1), End = owner.Dispose };
        }

        static Stream TypedList()
        {
            var s = new Subscribers<int>();
            return new Stream { Sub = (a, scope) => s.Sub(_ => a(), scope), Pub = () => s.Next(1), End = s.Dispose };
        }

        // Plays one program: what a subscriber does at its n-th call follows from the seed, its number and n only,
        // so two streams that serve in the same order play the same program.
        sealed class Program
        {
            readonly Stream _s;
            readonly int _seed;
            readonly List<string> _log = new List<string>();
            readonly List<Switch> _scopes = new List<Switch>();
            readonly List<int> _calls = new List<int>();
            int _depth;

            public Program(Stream s, int seed)
            {
                _s = s;
                _seed = seed;
            }

            int Pick(int a, int b, int c) => (int)(Mix((uint)_seed * 0x9E3779B1u ^ (uint)a * 0x85EBCA77u ^ (uint)b * 0xC2B2AE3Du ^ (uint)c) % 100);

            static uint Mix(uint x)
            {
                x ^= x >> 16;
                x *= 0x7FEB352Du;
                x ^= x >> 15;
                x *= 0x846CA68Bu;
                x ^= x >> 16;
                return x;
            }

            void Subscribe()
            {
                var id = _scopes.Count;
                var scope = new Switch();
                _scopes.Add(scope);
                _calls.Add(0);
                Action callback = null;
                callback = () => Called(id, callback);
                _s.Sub(callback, scope);
            }

            void Called(int id, Action self)
            {
                var n = _calls[id]++;
                _log.Add(id + "@" + _depth);
                // Up to three things in a row, most calls doing nothing.
                for (var step = 0; step < 3; step++)
                {
                    var p = Pick(id, n, step);
                    if (p < 40) return;
                    if (p < 50) _scopes[id].Completed = true;
                    else if (p < 62 && _scopes.Count < 40) Subscribe();
                    else if (p < 72)
                    {
                        // As an awaiter waiting again: ended, the same pair subscribed, then live again.
                        _scopes[id].Completed = true;
                        _s.Sub(self, _scopes[id]);
                        _scopes[id].Completed = false;
                    }
                    else if (p < 80 && _depth < 3) Publish("inner");
                    else if (p < 86) _scopes[Pick(id, n, 7) % _scopes.Count].Completed = true;
                    else if (p < 92) throw new InvalidOperationException("from " + id);
                    else if (p < 93) _s.End();
                }
            }

            void Publish(string where)
            {
                _log.Add(where);
                _depth++;
                try
                {
                    _s.Pub();
                }
                catch (InvalidOperationException e)
                {
                    _log.Add(where + " threw " + e.Message);
                    if (where == "inner") throw;
                }
                finally
                {
                    _depth--;
                }
            }

            public List<string> Run()
            {
                for (var step = 0; step < 40; step++)
                {
                    var p = Pick(-1, step, 0);
                    if (p < 30 && _scopes.Count < 40) Subscribe();
                    else if (p < 38 && _scopes.Count > 0) _scopes[Pick(-1, step, 1) % _scopes.Count].Completed = true;
                    else if (p < 39) _s.End();
                    else
                    {
                        try
                        {
                            Publish("top");
                        }
                        catch (InvalidOperationException e)
                        {
                            _log.Add("top threw " + e.Message);
                        }
                    }
                }
                return _log;
            }
        }

        public static TheoryData<bool> Kinds => new TheoryData<bool> { false, true };

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_subject_serves_exactly_as_its_list_would(bool typed)
        {
            for (var seed = 0; seed < 3000; seed++)
            {
                var subject = new Program(typed ? TypedSubject() : SignalSubject(), seed).Run();
                var list = new Program(typed ? TypedList() : SignalList(), seed).Run();
                Assert.True(list.SequenceEqual(subject),
                    "seed " + seed + ":\nlist    " + string.Join(" ", list) + "\nsubject " + string.Join(" ", subject));
            }
        }
    }
}
