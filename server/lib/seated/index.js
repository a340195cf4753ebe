'use strict';

const crypto = require('node:crypto');
const accounts = require('../accounts');
const log = require('../log');
const { guardSessions } = require('../socket');

// The socket side shared by every dealer that seats players at its own tables
// (the rummy kinds, teen patti, ...): one hub per namespace holds the user's
// newest socket and the table the user sits at, checks the session behind each
// event, keeps the seat when a socket drops, and carries the test switches that
// reshape replies and pushes. The dealer itself only says what its events do.

let engine = null; // the socket host's engine.io server, for the ping switch
const DEFAULT_PING = { pingInterval: 25000, pingTimeout: 20000 };

function keyMatches(key, given) {
  const a = crypto.createHash('sha256').update(String(given)).digest();
  const b = crypto.createHash('sha256').update(String(key)).digest();
  return crypto.timingSafeEqual(a, b);
}

// One object per emit; a client may also send it as JSON text.
function payloadOf(arg) {
  if (typeof arg === 'string') {
    try {
      arg = JSON.parse(arg);
    } catch {
      return {};
    }
  }
  return arg !== null && typeof arg === 'object' && !Array.isArray(arg) ? arg : {};
}

// A switch set for one user ("<user> <event>") or for every socket ("<event>"):
// with a load run on the same server, a test names its own player so that
// another table's reply cannot use its switch up.
function switchKey(user, event) {
  return user === undefined || user === null || user === '' ? event : `${user} ${event}`;
}

function takeSwitch(map, socket, event) {
  const own = switchKey(socket.data.userId, event);
  if (socket.data.userId && map.has(own)) return [own, map.get(own)];
  return map.has(event) ? [event, map.get(event)] : [null, undefined];
}

// Clocks in milliseconds, each from its environment variable or its default, and
// the switch maps every hub reads; `extra()` gives a dealer's own switches.
function createSettings(clocks, extra = () => ({})) {
  const fromEnv = () => {
    const out = {};
    for (const [name, [variable, fallback]] of Object.entries(clocks)) {
      const raw = process.env[variable];
      const n = Number(raw);
      const given = raw !== undefined && raw !== '';
      if (given && !(Number.isInteger(n) && n >= 0)) log.warn(`${variable} is not a whole number of milliseconds; using ${fallback}`);
      out[name] = given && Number.isInteger(n) && n >= 0 ? n : fallback;
    }
    return out;
  };
  const fresh = () => ({
    pushAs: 'text',
    pushEvents: null,
    delays: new Map(),
    refusals: new Map(),
    hands: new Map(),
    answers: new Map(),
    ...extra(),
  });
  const settings = {
    timing: fromEnv(),
    switches: fresh(),
    setTiming(values) {
      if (!values || typeof values !== 'object' || Array.isArray(values)) return '"set" must be an object';
      for (const [name, value] of Object.entries(values)) {
        if (!Object.hasOwn(clocks, name)) return `"${name}" is not a clock (${Object.keys(clocks).join(', ')})`;
        if (!Number.isInteger(value) || value < 0) return `"${name}" must be a whole number of milliseconds`;
      }
      Object.assign(settings.timing, values);
      return null;
    },
    // In place: tables and tests hold on to these objects.
    reset() {
      Object.assign(settings.timing, fromEnv());
      const { delays, refusals, hands, answers } = settings.switches;
      for (const map of [delays, refusals, hands, answers]) map.clear();
      Object.assign(settings.switches, fresh(), { delays, refusals, hands, answers });
    },
  };
  return settings;
}

// `label` prefixes the trace lines; `pushed` names the events whose value the
// push switch may turn into a number or an object.
function createHub({ label, settings, pushed = [] }) {
  const seated = new Map(); // user id -> the table the user sits at
  const sockets = new Map(); // user id -> the user's newest socket

  function reset() {
    seated.clear();
    for (const socket of sockets.values()) socket.disconnect(true);
    sockets.clear();
    if (engine) Object.assign(engine.opts, DEFAULT_PING);
  }

  function shaped(event, value) {
    const { pushAs, pushEvents } = settings.switches;
    if (pushAs === 'text' || (pushEvents ? !pushEvents.includes(event) : !pushed.includes(event))) return value;
    if (pushAs === 'number') return /^-?\d+$/.test(value) ? Number(value) : value;
    return { value };
  }

  function pushTo(userId, event, value) {
    const socket = sockets.get(userId);
    if (socket && socket.connected) socket.emit(event, shaped(event, value));
  }

  // What a test switch makes of the next reply to an event: the texts to send in
  // its place (none for "drop", the same text several times for "repeat").
  function answered(socket, event, text) {
    const [key, answer] = takeSwitch(settings.switches.answers, socket, event);
    if (!answer) return [text];
    if (--answer.remaining <= 0) settings.switches.answers.delete(key);
    if (answer.mode === 'drop') return [];
    if (answer.mode === 'repeat') return Array(answer.times).fill(text);
    return [typeof answer.value === 'string' ? answer.value : JSON.stringify(answer.value)];
  }

  // Replies travel as JSON text; a test may hold some back for a while.
  function reply(socket, event, record, then) {
    const send = () => {
      if (!socket.connected) return log.trace(`${label} ${socket.data.userId ?? '-'} reply ${event} dropped: not connected`);
      log.trace(`${label} ${socket.data.userId ?? '-'} reply ${event} ${record.code ?? ''} ${record.message ?? ''}`);
      for (const text of answered(socket, event, JSON.stringify(record))) socket.emit(event, text);
      if (then) then();
    };
    const [key, delay] = takeSwitch(settings.switches.delays, socket, event);
    if (!delay) return send();
    if (delay.remaining !== null && --delay.remaining <= 0) settings.switches.delays.delete(key);
    setTimeout(send, delay.ms);
  }

  // A refusal the test switch asked for in place of the next move, or null.
  function refusedBySwitch(socket, event) {
    const [key, refused] = takeSwitch(settings.switches.refusals, socket, event);
    if (!refused || refused.remaining <= 0) return null;
    if (--refused.remaining <= 0) settings.switches.refusals.delete(key);
    return { message: 'Refused by the test switch', code: 406 };
  }

  // The socket now acts for this account; the newest socket of a user gets its pushes.
  function bind(socket, account, token) {
    socket.data.userId = account.id;
    socket.data.token = String(token);
    sockets.set(account.id, socket);
  }

  // The seated user behind a socket: bound at the join; a payload that names
  // another user, or a token that is no longer that user's, acts for nobody.
  function actor(socket, payload) {
    const userId = socket.data.userId;
    if (!userId) return null;
    if (payload.user_id !== undefined && String(payload.user_id) !== userId) return null;
    if (payload.token !== undefined && accounts.sessionOf({ user_id: userId, token: payload.token }) === null) return null;
    const table = seated.get(userId);
    return table ? { userId, table } : null;
  }

  // The namespace with the session guard, the handshake's key check and the
  // disconnect that keeps the seat. `connected(socket, on)` registers the
  // dealer's events; `on(event, handle)` parses the payload and answers a
  // thrown error with a 500 reply.
  function attach(io, ctx, { namespace, joins, refuse, connected }) {
    const nsp = io.of(namespace);
    engine = io.engine;
    // Installed before the namespace's own handlers, so it sees each socket first.
    guardSessions(nsp, {
      joins,
      refuse: (socket, event) => {
        log.trace(`${label} ${socket.data.userId} ${event} refused: the session was replaced`);
        refuse(socket, event);
      },
    });
    // The handshake's key header is optional; a wrong one is refused.
    nsp.use((socket, next) => {
      const given = socket.handshake.headers.token;
      if (given !== undefined && !(ctx.apiKey && keyMatches(ctx.apiKey, given))) return next(new Error('Unauthorized'));
      next();
    });
    nsp.on('connection', (socket) => {
      const on = (event, handle) =>
        socket.on(event, (arg) => {
          log.trace(`${label} ${socket.data.userId ?? '-'} got ${event}`);
          try {
            handle(payloadOf(arg));
          } catch (err) {
            log.error(`${label} ${event}:`, err);
            reply(socket, event, { message: 'Internal Server Error', code: 500 });
          }
        });
      connected(socket, on);
      // Not a leave: the seat stays for the user's next socket.
      socket.on('disconnect', (reason) => {
        log.trace(`${label} ${socket.data.userId ?? '-'} disconnect ${reason}`);
        const userId = socket.data.userId;
        if (userId && sockets.get(userId) === socket) sockets.delete(userId);
      });
    });
    return nsp;
  }

  // The switches every seated dealer answers under its control path.
  function registerControls(router, { ok, refuse, moves }) {
    router.post('/timing', (req, res) => {
      const error = settings.setTiming(req.body.set);
      if (error) return refuse(res, error);
      ok(res, { timing: { ...settings.timing } });
    });

    // "transport" drops the connection as a network fault would (the client
    // reconnects by itself); "disconnect" is the server's own disconnect, which
    // the client library never retries.
    router.post('/socket', (req, res) => {
      const socket = sockets.get(String(req.body.user ?? ''));
      if (!socket) return res.json({ code: 404, message: 'That user has no socket' });
      if (req.body.mode === 'transport') socket.conn.close();
      else if (req.body.mode === 'disconnect') socket.disconnect(true);
      else return refuse(res, '"mode" must be transport or disconnect');
      ok(res);
    });

    router.post('/delay', (req, res) => {
      const { event, ms, count } = req.body;
      if (typeof event !== 'string' || event === '') return refuse(res, '"event" must be an event name');
      if (ms === 0 || ms === null) {
        settings.switches.delays.delete(switchKey(req.body.user, event));
        return ok(res);
      }
      if (!Number.isInteger(ms) || ms < 0) return refuse(res, '"ms" must be a whole number');
      if (count !== undefined && !(Number.isInteger(count) && count >= 0)) return refuse(res, '"count" must be a whole number');
      settings.switches.delays.set(switchKey(req.body.user, event), { ms, remaining: count ? count : null });
      ok(res);
    });

    router.post('/push', (req, res) => {
      const as = req.body.as ?? 'text';
      if (!['text', 'number', 'object'].includes(as)) return refuse(res, '"as" must be text, number or object');
      const events = req.body.events;
      if (events !== undefined && events !== null && !(Array.isArray(events) && events.every((e) => typeof e === 'string'))) {
        return refuse(res, '"events" must be a list of event names');
      }
      settings.switches.pushAs = as;
      settings.switches.pushEvents = events ?? null;
      ok(res);
    });

    // The next answer to an event is a refusal ({ event, count }), whatever the move.
    router.post('/refuse', (req, res) => {
      const { event, count } = req.body;
      if (typeof event !== 'string' || !moves.includes(event)) return refuse(res, '"event" must be a move');
      settings.switches.refusals.set(switchKey(req.body.user, event), { remaining: Number.isInteger(count) && count > 0 ? count : 1 });
      ok(res);
    });

    // The next replies to an event ({ event, mode, value, times, count }): "replace" sends `value` instead
    // (a string as it is, anything else as JSON text), "repeat" sends the real reply `times` times, "drop" sends
    // nothing. The move itself still happens.
    router.post('/answer', (req, res) => {
      const { event, mode, value, times, count } = req.body;
      if (typeof event !== 'string' || event === '') return refuse(res, '"event" must be an event name');
      if (!['replace', 'repeat', 'drop'].includes(mode)) return refuse(res, '"mode" must be replace, repeat or drop');
      if (mode === 'replace' && value === undefined) return refuse(res, '"value" is needed to replace a reply');
      if (mode === 'repeat' && !(Number.isInteger(times) && times > 0 && times <= 100)) return refuse(res, '"times" must be 1 to 100');
      if (count !== undefined && !(Number.isInteger(count) && count > 0)) return refuse(res, '"count" must be a whole number');
      settings.switches.answers.set(switchKey(req.body.user, event), { mode, value, times, remaining: count ?? 1 });
      ok(res);
    });

    // The next answer to an event is this raw text ({ event, text }), e.g. a leave-table "ok".
    router.post('/reply', (req, res) => {
      const { event, text } = req.body;
      if (typeof event !== 'string' || event === '' || typeof text !== 'string') return refuse(res, '"event" and "text" are needed');
      settings.switches.answers.set(switchKey(req.body.user, event), { mode: 'replace', value: text, remaining: 1 });
      ok(res);
    });

    // One raw Socket.IO packet to the user's socket ({ user, packet }), as a broken server would send it:
    // "2/rummy,not-json" arrives as the frame "42/rummy,not-json".
    router.post('/frame', (req, res) => {
      const socket = sockets.get(String(req.body.user ?? ''));
      if (!socket) return res.json({ code: 404, message: 'That user has no socket' });
      if (typeof req.body.packet !== 'string' || req.body.packet === '') return refuse(res, '"packet" must be text');
      socket.conn.write(req.body.packet);
      ok(res);
    });

    // The socket host's heartbeat for sockets opened from now on ({ interval, timeout } in ms); a reset restores it.
    router.post('/ping', (req, res) => {
      const { interval, timeout } = req.body;
      for (const v of [interval, timeout]) if (!(Number.isInteger(v) && v >= 100)) return refuse(res, '"interval" and "timeout" must be at least 100 ms');
      if (!engine) return refuse(res, 'The socket host is not up');
      engine.opts.pingInterval = interval;
      engine.opts.pingTimeout = timeout;
      ok(res);
    });
  }

  return { seated, sockets, reset, shaped, pushTo, reply, refusedBySwitch, bind, actor, attach, registerControls };
}

module.exports = { createHub, createSettings, payloadOf, switchKey, takeSwitch };
