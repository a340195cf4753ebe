'use strict';

/**
 * Starts the real server as a child process and talks to it with a hand-written client. The caller
 * starts the server, opens a client on the socket port, and then emits packets while a background
 * loop collects incoming events into one growing list. Waiting for an event means searching that
 * list again until it appears or time runs out.
 */
const { spawn } = require('node:child_process');
const path = require('node:path');

// A server of our own on free ports, and a small long-polling Socket.IO client for one namespace.

function startServer(key, env = {}) {
  const child = spawn(process.execPath, [path.join(__dirname, '..', '..', 'index.js')], {
    env: {
      ...process.env, VANTORA_TOKEN: key, VANTORA_CONTROL: '1', VANTORA_ADMIN_PORT: '', VANTORA_SOCKET_PORT: '',
      VANTORA_WEB_PORT: '', VANTORA_USERS_FILE: '', ...env,
    },
    stdio: ['pipe', 'pipe', 'ignore'],
  });
  // The first line of output is JSON holding the ports. Chunks are gathered until a newline
  // arrives, since a line may come in pieces. An exit after that has no effect, as the promise is
  // already settled.
  return new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (d) => {
      out += d;
      if (out.includes('\n')) resolve({ child, ports: JSON.parse(out.split('\n')[0]) });
    });
    child.on('exit', () => reject(new Error('server exited')));
  });
}

class PollingClient {
  constructor(port, namespace, headers = {}) {
    this.url = `http://127.0.0.1:${port}/socket.io/?EIO=4&transport=polling`;
    this.ns = namespace;
    this.headers = headers;
    this.events = [];
    this.closed = false;
  }

  /**
   * The handshake answer is one type digit followed by JSON, hence the slice. The loop must run
   * before the wait, because it sets joined or refused. A refusal also ends the wait normally, so
   * callers check refused themselves.
   */
  async open() {
    const hello = await (await fetch(this.url, { headers: this.headers })).text();
    this.sid = JSON.parse(hello.slice(1)).sid;
    await this.send(`40${this.ns},`);
    this.loop = this.poll();
    await this.waitFor('namespace', () => this.joined || this.refused);
    return this;
  }

  send(packet) {
    return fetch(`${this.url}&sid=${this.sid}`, { method: 'POST', body: packet, headers: { 'content-type': 'text/plain' } });
  }

  emit(event, arg) {
    return this.send(`42${this.ns},` + JSON.stringify([event, arg]));
  }

  async poll() {
    while (!this.closed) {
      let text;
      try {
        text = await (await fetch(`${this.url}&sid=${this.sid}`)).text();
      } catch {
        return;
      }
      for (const packet of text.split('\x1e')) {
        // A ping has to be answered with a pong, or the server drops the session.
        if (packet === '2') await this.send('3');
        else if (packet.startsWith(`40${this.ns},`)) this.joined = true;
        else if (packet.startsWith(`44${this.ns},`)) this.refused = true;
        else if (packet.startsWith(`41${this.ns}`) || packet.startsWith('1')) this.closed = true;
        else if (packet.startsWith(`42${this.ns},`)) {
          const [event, value] = JSON.parse(packet.slice(`42${this.ns},`.length));
          this.events.push({ event, value });
        }
      }
    }
  }

  async waitFor(what, cond, ms = 5000) {
    const end = Date.now() + ms;
    while (!cond()) {
      if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
      await new Promise((r) => setTimeout(r, 10));
    }
  }

  /**
   * Pass the list's length from before the emit as after, or an older event of the same name may
   * match.
   */
  async next(event, after = 0) {
    let found;
    await this.waitFor(event, () => (found = this.events.slice(after).find((e) => e.event === event)));
    return found;
  }

  async close() {
    this.closed = true;
    await this.send('1').catch(() => {});
  }
}

module.exports = { startServer, PollingClient };
