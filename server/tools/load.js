'use strict';

// Socket robots for a load run against a local server on 127.0.0.1: each one
// registers a guest, joins a points table on "/rummy" over long polling, asks
// for the table status on every "trigger" and plays its turns (draw, then
// discard the drawn card). A reset of the server (every test makes one)
// throws them out; they sign in and join again. Bounded in count and time.
//
//   node server/tools/load.js --admin 40001 --socket 40002 --key KEY --robots 300 --seconds 900 [--report file]
//
// The server starts it by itself when VANTORA_LOAD_ROBOTS is set (lib/rummy/index.js). It stops when the time is
// up, on SIGTERM, or when its stdin closes, and writes its figures (one JSON line) to the report file and stderr.

const fs = require('node:fs');

const MAX_ROBOTS = 500;
const MAX_SECONDS = 3600;

function args(argv) {
  const out = {};
  for (let i = 0; i < argv.length; i += 2) out[argv[i].replace(/^--/, '')] = argv[i + 1];
  return out;
}

const opts = args(process.argv.slice(2));
const ADMIN = `http://127.0.0.1:${Number(opts.admin)}`;
const SOCKET = `http://127.0.0.1:${Number(opts.socket)}`;
const KEY = String(opts.key ?? '');
const ROBOTS = Math.min(MAX_ROBOTS, Math.max(1, Number(opts.robots) || 100));
const SECONDS = Math.min(MAX_SECONDS, Math.max(1, Number(opts.seconds) || 300));
const REPORT = opts.report;
const RUN = Date.now().toString(36);

const figures = {
  robots: ROBOTS,
  seconds: 0,
  joins: 0,
  events: 0,
  statusRequests: 0,
  statusFailures: 0,
  draws: 0,
  discards: 0,
  errors: 0,
  statusMs: [],
};
let stopping = false;

const sleep = (ms) => new Promise((r) => setTimeout(r, ms));

async function post(base, route, body) {
  const res = await fetch(base + route, {
    method: 'POST',
    headers: { Token: KEY, 'content-type': 'application/x-www-form-urlencoded' },
    body: new URLSearchParams(body).toString(),
    signal: AbortSignal.timeout(15000),
  });
  return res.json();
}

class Robot {
  constructor(n) {
    this.n = n;
    this.device = `load-${RUN}-${n}`;
  }

  async run() {
    while (!stopping) {
      try {
        await this.session();
      } catch {
        figures.errors++;
      }
      // Thrown out (a server reset, a refusal): back in a moment.
      await sleep(500 + Math.random() * 2500);
    }
  }

  async session() {
    const guest = await post(ADMIN, '/api/user/guest_register', { unique_token: this.device, country_code: '91' });
    if (guest.code !== 200) throw new Error('no guest');
    this.id = String(guest.user_id);
    this.token = guest.token;
    this.url = `${SOCKET}/socket.io/?EIO=4&transport=polling`;
    const hello = await (await fetch(this.url, { headers: { Token: KEY }, signal: AbortSignal.timeout(15000) })).text();
    this.sid = JSON.parse(hello.slice(1)).sid;
    this.open = true;
    this.drawing = false;
    await this.send('40/rummy,');
    await this.emit('get-table', { user_id: this.id, token: this.token, no_of_players: '2', boot_value: '4.00' });
    await this.poll();
  }

  async send(packet) {
    await fetch(`${this.url}&sid=${this.sid}`, {
      method: 'POST',
      body: packet,
      headers: { 'content-type': 'text/plain' },
      signal: AbortSignal.timeout(15000),
    });
  }

  emit(event, arg) {
    return this.send('42/rummy,' + JSON.stringify([event, arg]));
  }

  async poll() {
    while (this.open && !stopping) {
      const res = await fetch(`${this.url}&sid=${this.sid}`, { signal: AbortSignal.timeout(60000) });
      if (res.status !== 200) return;
      const text = await res.text();
      for (const packet of text.split('\x1e')) {
        if (packet === '2') await this.send('3');
        else if (packet === '1' || packet.startsWith('41/rummy') || packet.startsWith('44/rummy')) this.open = false;
        else if (packet.startsWith('42/rummy,')) {
          figures.events++;
          let parsed;
          try {
            parsed = JSON.parse(packet.slice('42/rummy,'.length));
          } catch {
            figures.errors++;
            continue;
          }
          this.on(parsed[0], parsed[1]).catch(() => figures.errors++);
        }
      }
    }
    if (this.open) await this.send('1').catch(() => {});
  }

  async on(event, value) {
    const reply = typeof value === 'string' && value.startsWith('{') ? JSON.parse(value) : value;
    if (event === 'get-table') {
      if (reply.code !== 200) this.open = false;
      else figures.joins++;
    } else if (event === 'trigger') {
      await this.status();
    } else if (event === 'get-card' && reply.code === 200 && reply.card?.[0]?.cards) {
      figures.draws++;
      await this.emit('drop-card', { card: reply.card[0].cards, user_id: this.id, token: this.token, json: '[]' });
    } else if (event === 'drop-card' && reply.code === 200) {
      figures.discards++;
    }
  }

  async status() {
    const started = Date.now();
    figures.statusRequests++;
    let state;
    try {
      state = await post(ADMIN, '/api/rummy/status', { user_id: this.id, table_id: '', game_id: '', token: this.token });
    } catch {
      figures.statusFailures++;
      return;
    }
    figures.statusMs.push(Date.now() - started);
    if (state.code !== 200) return;
    const mine = state.chaal === this.id && state.game_status === 1;
    if (mine && !this.drawing) {
      this.drawing = true;
      await this.emit('get-card', { user_id: this.id, token: this.token });
    } else if (!mine) this.drawing = false;
  }
}

function summary() {
  const ms = figures.statusMs.slice().sort((a, b) => a - b);
  const at = (q) => (ms.length ? ms[Math.min(ms.length - 1, Math.floor(q * ms.length))] : null);
  const { statusMs, ...rest } = figures;
  return { ...rest, statusP50Ms: at(0.5), statusP99Ms: at(0.99), statusMaxMs: ms.length ? ms[ms.length - 1] : null };
}

function report() {
  const line = JSON.stringify(summary());
  process.stderr.write(`load: ${line}\n`);
  if (REPORT) fs.writeFileSync(REPORT, line + '\n');
}

function stop() {
  if (stopping) return;
  stopping = true;
  report();
  setTimeout(() => process.exit(0), 500).unref();
}

async function main() {
  if (!KEY || !Number(opts.admin) || !Number(opts.socket)) {
    process.stderr.write('load: --admin, --socket and --key are needed\n');
    process.exit(2);
  }
  const started = Date.now();
  setTimeout(stop, SECONDS * 1000);
  const ticker = setInterval(() => {
    figures.seconds = Math.round((Date.now() - started) / 1000);
    if (REPORT) fs.writeFileSync(REPORT, JSON.stringify(summary()) + '\n');
  }, 5000);
  ticker.unref();
  process.on('SIGTERM', stop);
  process.on('SIGINT', stop);
  process.stdin.on('end', stop);
  process.stdin.on('error', stop);
  process.stdin.resume();
  // Spread over a few seconds, as players arrive.
  for (let n = 0; n < ROBOTS && !stopping; n++) {
    new Robot(n).run();
    await sleep(10);
  }
}

main();
